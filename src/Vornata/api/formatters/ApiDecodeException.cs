namespace Vornata.Api.Formatters;

/// <summary>Bytes that do not decode as the expected record.</summary>
public sealed class ApiDecodeException(string message) : Exception(message);
