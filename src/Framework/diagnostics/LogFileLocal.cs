using System.Globalization;

namespace FrameWork;

/// <summary>The run log: a new file named by the local date and time at every start. Failed writes are dropped.</summary>
public sealed class LogFileLocal : LogFile
{
    private readonly StreamWriter _writer;
    private readonly FileStream _fileStream;

    public LogFileLocal()
    {
        var now = DateTime.Now;
        string name = string.Format(CultureInfo.InvariantCulture, "log-{0}{1:00}{2:00}-{3:00}{4:00}{5:00}.txt",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        fileName = LogFolder + "/" + name;
        (_fileStream, _writer) = Open(fileName);
    }

    public override FileStream fileStream => _fileStream;

    public override void WriteLine(string msg)
    {
        lock (Gate)
        {
            try { WriteEntry(_writer, msg); }
            catch (Exception) { }
        }
    }

    public override void Close()
    {
        lock (Gate)
        {
            _writer.Dispose();
            _fileStream.Dispose();
        }
    }
}
