using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Vornata.Runtime.Core;
using Vornata.Runtime.Storage;

namespace Vornata.Player;

/// <summary>
/// The application's small private files under the data folder's "usrdata" folder. Each file is the
/// content compressed with raw Deflate behind a 12-byte header (body length, raw length, CRC-32);
/// each write keeps the previous valid version as ".backup" and each read falls back to it.
/// </summary>
public static class LocalFileStore
{
    public const string FolderName = "usrdata";
    public const string BackupSuffix = ".backup";
    private const int HeaderLength = 12;

    // Raw Deflate cannot expand data by more than this factor, so a larger raw length is a lie.
    private const long MaxDeflateRatio = 1032;

    /// <summary>The root folder of the store.</summary>
    public static string Root => Path.Combine(RuntimeContext.Current.Folders.DataPath, FolderName);

    public static byte[]? ReadBytes(string? path) => ReadFile(path, useBackup: true);

    public static bool WriteBytes(string? path, byte[]? content) => WriteFile(path, content, keepBackup: true);

    public static string? ReadText(string? path)
    {
        var bytes = ReadBytes(path);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    public static bool WriteText(string? path, string? text) =>
        WriteBytes(path, string.IsNullOrEmpty(text) ? Array.Empty<byte>() : new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// The full path under the root, or null when the relative path is refused (logged): rooted,
    /// climbing with "..", or holding a NUL. Refused paths read as absent and write as false.
    /// </summary>
    public static string? MapPath(string? path) => path is null ? null : SafePath.CombineRelative(Root, path, "stored file path");

    public static byte[]? ReadFile(string? path, bool useBackup)
    {
        var full = MapPath(path);
        if (full is null) return null;
        var content = TryRead(full);
        if (content is null && useBackup) content = TryRead(full + BackupSuffix);
        return content;
    }

    private static byte[]? TryRead(string fullPath)
    {
        try
        {
            return File.Exists(fullPath) ? DecodeFile(File.ReadAllBytes(fullPath)) : null;
        }
        catch (Exception)
        {
            return null; // unreadable or malformed: not a valid copy
        }
    }

    public static bool WriteFile(string? path, byte[]? content, bool keepBackup) => WriteFile(path, content, keepBackup, wrapWriteStream: null);

    /// <param name="wrapWriteStream">Lets a test break a write halfway, as a killed process would.</param>
    internal static bool WriteFile(string? path, byte[]? content, bool keepBackup, Func<Stream, Stream>? wrapWriteStream)
    {
        var full = MapPath(path);
        if (full is null) return false;

        if (keepBackup && ReadFile(path, useBackup: false) is not null)
        {
            try
            {
                var backup = full + BackupSuffix;
                if (File.Exists(backup)) File.Delete(backup);
                File.Move(full, backup);
            }
            catch (Exception)
            {
                return false;
            }
        }
        else
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            }
            catch (Exception)
            {
                return false;
            }
        }

        var tmp = full + ".tmp";
        try
        {
            var image = EncodeFile(content ?? Array.Empty<byte>());
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(tmp, options))
            {
                var stream = wrapWriteStream?.Invoke(file) ?? file;
                stream.Write(image);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            // Written beside the file and renamed over it, so a torn write never stands under the main name.
            File.Move(tmp, full, overwrite: true);
            return true;
        }
        catch (Exception)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    /// <summary>The complete stored image of a content: header, then the raw Deflate body.</summary>
    public static byte[] EncodeFile(byte[] content)
    {
        using var buffer = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderLength];
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], content.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], Crc32.HashToUInt32(content));
        buffer.Write(header);
        using (var deflate = new DeflateStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(content);
        var image = buffer.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(image, image.Length - HeaderLength);
        return image;
    }

    /// <summary>The content of a stored image, or null when its checksum does not match. Malformed images raise.</summary>
    public static byte[]? DecodeFile(byte[] image)
    {
        if (image.Length < HeaderLength) throw new InvalidDataException("file shorter than its header");
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(image);
        var rawLength = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4));
        var checksum = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(8));
        if (bodyLength < 0) throw new InvalidDataException("negative body length");
        if (HeaderLength + (long)bodyLength > image.Length) return null;
        if (rawLength < 0) throw new InvalidDataException("negative raw length");
        if (rawLength > bodyLength * MaxDeflateRatio + 64) throw new InvalidDataException("raw length beyond what the body can hold");

        var output = new byte[rawLength];
        using (var inflater = new DeflateStream(new MemoryStream(image, HeaderLength, bodyLength, writable: false), CompressionMode.Decompress))
        {
            var filled = 0;
            int n;
            while (filled < rawLength && (n = inflater.Read(output, filled, rawLength - filled)) > 0) filled += n;
            Span<byte> extra = stackalloc byte[1];
            if (inflater.Read(extra) > 0) throw new InvalidDataException("more content than the raw length");
        }
        return Crc32.HashToUInt32(output) == checksum ? output : null;
    }
}
