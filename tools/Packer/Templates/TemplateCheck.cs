using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace Packer.Templates;

/// <summary>One reason a content file cannot be packed: the file, and the reader's words for the place and the fault.</summary>
public sealed record TemplateProblem(string File, string Message)
{
    public override string ToString() => Message;
}

/// <summary>
/// Reads every template and scene file of a content folder with the client's own template reader and
/// collects what it reports: JSON syntax (with line and column), structure, unknown component types,
/// unknown fields, values of the wrong type and asset references (templates among them) that do not
/// resolve. Anything the reader warns about or rejects makes a problem: at run time it would be lost.
/// </summary>
public static class TemplateCheck
{
    private static readonly string[] TemplateKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    private const string SceneKey = "roots";
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The problems of the folder's template files (ordered by path). <paramref name="builtinFolder"/>
    /// is the client's built-in resources folder, which asset references in templates resolve against.
    /// </summary>
    public static List<TemplateProblem> Run(string contentFolder, string? builtinFolder)
    {
        var problems = new List<TemplateProblem>();
        var files = Directory.EnumerateFiles(contentFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) return problems;

        using var host = new HeadlessHost();
        using var folder = builtinFolder != null ? BuiltinResources.UseFolder(builtinFolder) : null;
        bool console = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        string current = string.Empty;
        void Heard(string condition, string stackTrace, LogType type)
        {
            if (type != LogType.Log) problems.Add(new TemplateProblem(current, condition));
        }
        Log.MessageReceivedThreaded += Heard;
        try
        {
            foreach (string file in files)
            {
                current = file;
                CheckFile(Path.Combine(contentFolder, file), file, problems);
            }
        }
        finally
        {
            Log.MessageReceivedThreaded -= Heard;
            Log.ConsoleOutput = console;
        }
        return problems;
    }

    private static void CheckFile(string path, string file, List<TemplateProblem> problems)
    {
        string json = File.ReadAllText(path);
        if (!TryKind(json, file, problems, out var kind) || kind == FileKind.Other) return;
        try
        {
            if (kind == FileKind.Scene) SceneFile.Parse(json, file).Release();
            else ObjectTemplate.Parse(json, file);
        }
        catch (TemplateFormatException e)
        {
            problems.Add(new TemplateProblem(file, e.Message));
        }
    }

    private enum FileKind { Template, Scene, Other }

    /// <summary>
    /// Which reader the file is for: an object with a "roots" array is a scene, an object with an object
    /// key is a template; other JSON (lists the code reads as text) is not checked. Text that is not JSON
    /// at all is a problem whatever reads it.
    /// </summary>
    private static bool TryKind(string json, string file, List<TemplateProblem> problems, out FileKind kind)
    {
        kind = FileKind.Other;
        try
        {
            using var doc = JsonDocument.Parse(json, JsonOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return true;
            if (root.TryGetProperty(SceneKey, out _)) kind = FileKind.Scene;
            else if (root.EnumerateObject().Any(p => Array.IndexOf(TemplateKeys, p.Name) >= 0)) kind = FileKind.Template;
            return true;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : string.Empty;
            problems.Add(new TemplateProblem(file, $"{file}: {where}not valid JSON: {WithoutPosition(e.Message)}"));
            return false;
        }
    }

    // The parser's message ends with its own zero-based position; the line above gives it once, from 1.
    private static string WithoutPosition(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        int path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0 && (cut < 0 || path < cut)) cut = path;
        return (cut < 0 ? message : message[..cut]).TrimEnd(' ', '|');
    }
}
