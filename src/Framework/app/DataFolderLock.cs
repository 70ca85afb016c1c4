using System.Diagnostics;
using System.Globalization;

namespace FrameWork;

/// <summary>
/// One client per data folder: an exclusive lock on "client.lock", held for the whole run and dropped by
/// the system when the process ends, however it ends. The holder's process id is written beside it, in
/// "client.lock.pid", for the message a second client prints.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "client.lock";
    public const string OwnerFileName = "client.lock.pid";

    /// <summary>How long a second client waits for the folder before it gives up.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly FileStream _lock;

    private DataFolderLock(FileStream held) => _lock = held;

    /// <summary>
    /// Takes the folder's lock, waiting up to <paramref name="wait"/> while another process holds it. Null with
    /// <paramref name="refusal"/> set when it stays held. A folder where no lock file can be made (read-only)
    /// gives null without a refusal: no client can change anything there.
    /// </summary>
    public static DataFolderLock? Acquire(string folder, TimeSpan wait, out string? refusal)
    {
        refusal = null;
        string path = Path.Combine(folder, LockFileName);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                WriteOwner(folder);
                return new DataFolderLock(held);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (clock.Elapsed >= wait)
                {
                    string holder = ReadOwner(folder) is { } pid ? "process " + pid : "another process";
                    refusal = $"the data folder {folder} is in use by {holder} (another client); close it or start with another --data-dir";
                    return null;
                }
                Thread.Sleep(Poll);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>A lock conflict: EWOULDBLOCK on Unix, a sharing or lock violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 32 or 33 : code == 11;
    }

    private static void WriteOwner(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, OwnerFileName), Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the message of a second client misses it.
        }
    }

    private static string? ReadOwner(string folder)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(folder, OwnerFileName)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid.ToString(CultureInfo.InvariantCulture) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _lock.Dispose();
}
