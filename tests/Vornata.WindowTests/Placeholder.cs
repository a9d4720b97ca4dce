namespace Vornata.WindowTests;
