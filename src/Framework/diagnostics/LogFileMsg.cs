namespace FrameWork;

/// <summary>The message log "msg_log.txt", rewritten at every start; a failed write is raised to the caller.</summary>
public sealed class LogFileMsg : LogFile
{
    public const string MsgFileName = "msg_log.txt";

    private readonly StreamWriter _writer;
    private readonly FileStream _fileStream;

    public LogFileMsg()
    {
        fileName = LogFolder + "/" + MsgFileName;
        (_fileStream, _writer) = Open(fileName);
    }

    public override FileStream fileStream => _fileStream;

    public override void WriteLine(string msg)
    {
        lock (Gate) WriteEntry(_writer, msg);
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
