namespace Vornata.Player;

/// <summary>Progress of a batch download in kilobytes; no report follows one with <paramref name="finished"/> set.</summary>
public delegate void DownloadProgressHandler(int size, int total, bool isOutOfSpace, bool finished);
