using System.Globalization;
using System.Text;
using Engine;

namespace FrameWork;

/// <summary>
/// A log file of one run. The base is the silent file (writes nothing). Subclasses open a file in
/// the "Logs" folder of the persistent data folder and write one time-stamped entry per call, under
/// the file's own lock, so that writers on any thread never interleave.
/// </summary>
public class LogFile
{
    private const string StampFormat = "[yy-MM-dd-HH-mm:ss]";
    private static readonly UTF8Encoding Utf8WithPreamble = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>Serialises every write and the close of this file.</summary>
    protected readonly object Gate = new();

    public string fileName { get; protected set; } = string.Empty;

    public virtual void WriteLine(string msg) { }

    public virtual void Close() { }

    public virtual FileStream? fileStream => null;

    /// <summary>The folder of the log files, created when missing.</summary>
    public static string LogFolder
    {
        get
        {
            string folder = App.PersistentDataPath + "/Logs";
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Opens (truncating) a file for writing that other processes may read; the preamble is written at once.</summary>
    protected static (FileStream stream, StreamWriter writer) Open(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            var writer = new StreamWriter(stream, Utf8WithPreamble);
            writer.Flush();
            return (stream, writer);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>One entry: local time stamp, ":", the text, CR LF; flushed at once.</summary>
    protected static void WriteEntry(StreamWriter writer, string msg)
    {
        string stamp = DateTime.Now.ToString(StampFormat, CultureInfo.InvariantCulture);
        writer.Write(stamp + ":" + msg + "\r\n");
        writer.Flush();
    }
}
