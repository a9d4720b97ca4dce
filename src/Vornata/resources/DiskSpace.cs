namespace Vornata.Player;

/// <summary>The platform's free-space query: megabytes available on the volume that holds a folder.</summary>
public static class DiskSpace
{
    /// <summary>Whole megabytes free for the caller, or -1 when the volume cannot be asked.</summary>
    public static int AvailableMegabytes(string folder)
    {
        try
        {
            var drive = new DriveInfo(Path.GetFullPath(folder));
            var mb = drive.AvailableFreeSpace / (1024 * 1024);
            return mb > int.MaxValue ? int.MaxValue : (int)mb;
        }
        catch (Exception)
        {
            return -1;
        }
    }
}
