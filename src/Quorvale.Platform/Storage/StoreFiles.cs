// StoreFiles — the few file operations the store makes, in one place so faults a test cannot cause on disk (a full disk, a read-only folder for root) can be played in.
using System.Runtime.InteropServices;

namespace Quorvale.Platform;

internal class StoreFiles
{
    public static readonly StoreFiles Disk = new();

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    public virtual long Length(string path) => new FileInfo(path).Length;

    /// <summary>Reads at most <paramref name="limit"/> + 1 bytes, so a huge file is recognised without being read.</summary>
    public virtual byte[] Read(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) break;
        }
        return buffer.ToArray();
    }

    /// <summary>Writes a file that must not exist yet (a link planted at the name is never followed) and flushes it to disk.</summary>
    public virtual void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
    }

    /// <summary>Removes a file or a link (never what a link points to); nothing there is no fault.</summary>
    public virtual void Delete(string path) => File.Delete(path);

    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public virtual void Copy(string from, string to) => File.Copy(from, to, false);

    /// <summary>Holds the folder's lock file open with an exclusive OS lock; the lock dies with the process. Null when another process holds it.</summary>
    public virtual IDisposable? TryLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && File.Exists(path))
        {
            // The file is there and opens for nobody else: another process holds the lock. A read-only or
            // missing folder throws the more specific exceptions and goes to the caller.
            return null;
        }
    }

    /// <summary>Flushes a folder's entries, so a rename survives a power cut; where the platform cannot, nothing happens.</summary>
    public virtual void FlushDirectory(string path)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = DirectorySync.open(path, 0);
            if (fd < 0) return;
            DirectorySync.fsync(fd);
            DirectorySync.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

static partial class DirectorySync
{
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int open(string path, int flags);

    [LibraryImport("libc")]
    internal static partial int fsync(int fd);

    [LibraryImport("libc")]
    internal static partial int close(int fd);
}
