namespace Engine;

/// <summary>A template or scene file that cannot be read; the message tells where.</summary>
public sealed class TemplateFormatException : Exception
{
    public TemplateFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
