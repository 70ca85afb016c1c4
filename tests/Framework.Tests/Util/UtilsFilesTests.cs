/*
 * Exercises the file helpers on real files. The list-driven copy reads sources below the
 * raw-resource folder and runs as a routine on a headless engine, while the editor copy, delete,
 * create and hash helpers are called directly. Raw writes a source file and returns its list line,
 * and Copy runs a list to its end and hands back the finished operation. Every instance has random
 * folder names, so tests don't meet each other's files.
 */
using System.Text;
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

/// <summary>File helpers in a temporary folder; file lists read from a private folder below the raw-resource folder.</summary>
public sealed class UtilsFilesTests : IDisposable
{
    private static readonly string Prefix = AssetDefine.resourcePath + "/Android";
    private readonly string _id = "t-" + Guid.NewGuid().ToString("N");
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "utils-files-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRun _run = new();

    public UtilsFilesTests() => Directory.CreateDirectory(_temp);

    /// <summary>
    /// The engine goes first, so no routine is still running when the folders are deleted. The
    /// source folder exists only if Raw was called, hence the check.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        Directory.Delete(_temp, recursive: true);
        if (Directory.Exists(SourceFolder)) Directory.Delete(SourceFolder, recursive: true);
    }

    private string SourceFolder => Prefix + "/" + _id;

    private string Target => _temp + "/out";

    /// <summary>
    /// Writes a source file and returns the list line for it: "/a.txt" becomes
    /// "/&lt;id&gt;/a.txt|x". The copy keeps that id, so results are found below Target/&lt;id&gt;.
    /// </summary>
    private string Raw(string relative, string text)
    {
        string path = SourceFolder + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return "/" + _id + relative + "|x";
    }

    /// <summary>
    /// Has no behaviour of its own; it is there because a routine needs a script to run on.
    /// </summary>
    private sealed class Runner : Script;

    /// <summary>Runs the copy as a routine until its operation is done.</summary>
    private AsyncCompleteOperation Copy(string list, string? target = null)
    {
        var o = new AsyncCompleteOperation();
        var runner = new SceneObject("copy").AddComponent<Runner>();
        runner.StartRoutine(Utils.CopyDirRecursivelyAsync(list, "src", target ?? Target, o, "ignored"));
        // The short sleep per frame gives file work real time to finish, which stepping frames
        // alone would not.
        Assert.True(_run.Host.RunUntil(() => o.isDone, maxFrames: 3000, sleepMsPerFrame: 1), "the copy never finished");
        return o;
    }

    [Fact]
    public void File_list_lines_become_full_paths_and_malformed_lines_are_named_by_number()
    {
        using var log = new LogCapture();
        var files = new List<string> { "kept" };
        // A valid line has exactly two fields, so "one" and "/x|y|z" are reported with line
        // numbers counted from 1. The blank line is passed over silently, and results are appended
        // to what the list already holds.
        Utils.GetAllFiles("/a/b.txt|1\r\n/c.bin|2\r\none\r\n/x|y|z\r\n\r\n", files);
        Assert.Equal(new[] { "kept", Prefix + "/a/b.txt", Prefix + "/c.bin" }, files);
        Assert.Equal(new[] { "file one error at line  3", "file /x|y|z error at line  4" }, log.TextsOf(LogType.Error));
    }

    [Fact]
    public void A_copy_goes_on_past_a_missing_file_and_ends_with_an_error_naming_it()
    {
        // The missing file stands in the middle, so b.txt arriving proves that the copy went on
        // after the failure.
        string list = Raw("/a.txt", "A") + "\n/" + _id + "/missing.txt|x\n" + Raw("/sub/deep/b.txt", "B");
        var o = Copy(list);
        Assert.True(o.isDone);
        Assert.Equal("A", File.ReadAllText(Target + "/" + _id + "/a.txt"));
        Assert.Equal("B", File.ReadAllText(Target + "/" + _id + "/sub/deep/b.txt"));
        Assert.Contains("1 file(s)", o.error);
        Assert.Contains("missing.txt", o.error);
    }

    [Theory]
    [InlineData("/../x")]
    [InlineData("/../../x")]
    [InlineData("/a/../../x")]
    [InlineData("/./x")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("/a//x")]
    [InlineData("/a\u0001x")]
    [InlineData("\\..\\x")]
    public void Entries_that_would_leave_the_target_are_refused_and_the_rest_copied(string field)
    {
        using var log = new LogCapture();
        // Target is the folder "out" inside _temp, so "/../x" would resolve to exactly this file.
        // Its unchanged content shows that nothing was written there.
        File.WriteAllText(_temp + "/x", "outside");
        // The valid entry comes second, which proves that a refused entry is counted and skipped
        // rather than ending the copy.
        string list = field + "|1\n" + Raw("/ok.txt", "ok");
        var o = Copy(list);
        Assert.Equal("ok", File.ReadAllText(Target + "/" + _id + "/ok.txt"));
        Assert.Equal("outside", File.ReadAllText(_temp + "/x"));
        Assert.Contains("1 file(s)", o.error);
        Assert.Contains(log.TextsOf(LogType.Error), l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_resource_prefix_is_stripped_only_at_the_start_of_an_entry()
    {
        // The prefix occurs a second time inside the entry. Removing every occurrence would put
        // the file at /d/f.txt, which the last assertion rules out.
        var o = Copy(Raw("/d" + Prefix + "/f.txt", "F"));
        Assert.Equal(string.Empty, o.error);
        Assert.Equal("F", File.ReadAllText(Target + "/" + _id + "/d" + Prefix + "/f.txt"));
        Assert.False(File.Exists(Target + "/" + _id + "/d/f.txt"));
    }

    [Fact]
    public void A_folder_at_a_target_file_path_stops_the_copy_with_the_create_file_error()
    {
        string list = Raw("/a.txt", "A") + "\n" + Raw("/b.txt", "B");
        // A folder now occupies the path of the first target file. Unlike a missing source, this
        // ends the whole copy, so b.txt never arrives, and no partial file may stay behind.
        Directory.CreateDirectory(Target + "/" + _id + "/a.txt");
        var o = Copy(list);
        Assert.Equal("创建文件" + Target + "/" + _id + "/a.txt失败", o.error);
        Assert.True(Directory.Exists(Target + "/" + _id + "/a.txt"));
        Assert.False(File.Exists(Target + "/" + _id + "/b.txt"));
        Assert.Empty(Directory.GetFiles(Target + "/" + _id));
    }

    [Fact]
    public void Folders_that_cannot_be_created_end_the_copy_with_the_create_folder_error()
    {
        File.WriteAllText(_temp + "/file", "f");
        // Here the target itself is an existing file, so the root folder can't be made. The second
        // case blocks a subfolder instead, with a file named like the id.
        var o = Copy(Raw("/a.txt", "A"), target: _temp + "/file");
        Assert.Equal("创建目录" + _temp + "/file失败", o.error);

        Directory.CreateDirectory(Target);
        File.WriteAllText(Target + "/" + _id, "in the way");
        var blocked = Copy(Raw("/b.txt", "B"));
        Assert.Equal("创建目录" + Target + "/" + _id + "失败", blocked.error);
    }

    [Fact]
    public void An_empty_list_completes_at_the_first_step()
    {
        // The operation starts out marked as done, as if it had been used before.
        var o = new AsyncCompleteOperation { isDone = true };
        var runner = new SceneObject("copy").AddComponent<Runner>();
        // No frame is stepped afterwards, so the routine must do its work in the first step taken
        // by StartRoutine. The target folder is created even for an empty list, and backslashes in
        // its path are accepted.
        runner.StartRoutine(Utils.CopyDirRecursivelyAsync("", "src", Target.Replace('/', '\\'), o, ""));
        Assert.True(o.isDone);
        Assert.Equal(string.Empty, o.error);
        Assert.True(Directory.Exists(Target));
    }

    [Fact]
    public void The_editor_copy_skips_meta_and_manifest_paths_and_links_and_refuses_itself()
    {
        string src = _temp + "/src";
        foreach (var f in new[] { "a.txt", "b.meta", "c.manifest", "x.metadata", "d.manifest/e.txt", "sub/f.txt" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(src + "/" + f)!);
            File.WriteAllText(src + "/" + f, f);
        }
        Directory.CreateDirectory(_temp + "/elsewhere");
        File.WriteAllText(_temp + "/elsewhere/g.txt", "g");
        File.CreateSymbolicLink(src + "/link.txt", _temp + "/elsewhere/g.txt");
        Directory.CreateSymbolicLink(src + "/linkdir", _temp + "/elsewhere");

        // Of the six files, a.txt and sub/f.txt are copied. The test looks for the marker anywhere
        // in the path, so x.metadata is skipped for containing ".meta" and e.txt for its folder's
        // name. Both links are left out.
        Assert.Equal(2, Utils.CopyDirRecursivelyEditor(src.Replace('/', '\\'), _temp + "/copy"));
        Assert.True(File.Exists(_temp + "/copy/a.txt"));
        Assert.True(File.Exists(_temp + "/copy/sub/f.txt"));
        Assert.False(File.Exists(_temp + "/copy/link.txt"));
        Assert.False(Directory.Exists(_temp + "/copy/linkdir"));

        // The skip test reads the source path as given: a ".meta" folder named on the way skips all.
        Directory.CreateDirectory(_temp + "/x.meta");
        Assert.Equal(0, Utils.CopyDirRecursivelyEditor(_temp + "/x.meta/../src", _temp + "/copy3"));

        using var log = new LogCapture();
        // A target inside the source, or equal to it apart from a trailing slash, is refused with
        // an error and a count of 0 before anything is created.
        Assert.Equal(0, Utils.CopyDirRecursivelyEditor(src, src + "/inner"));
        Assert.Equal(0, Utils.CopyDirRecursivelyEditor(src, src + "/"));
        Assert.False(Directory.Exists(src + "/inner"));
        Assert.Equal(2, log.TextsOf(LogType.Error).Count());
        Assert.Equal(0, Utils.CopyDirRecursivelyEditor(_temp + "/none", _temp + "/copy2"));
    }

    [Fact]
    public void Deleting_a_folder_removes_links_in_it_but_never_what_they_point_to()
    {
        string outside = _temp + "/keep";
        Directory.CreateDirectory(outside + "/inner");
        File.WriteAllText(outside + "/k.txt", "k");
        File.WriteAllText(outside + "/inner/j.txt", "j");
        string doomed = _temp + "/doomed";
        Directory.CreateDirectory(doomed + "/sub");
        File.WriteAllText(doomed + "/sub/x.txt", "x");
        Directory.CreateSymbolicLink(doomed + "/sub/to-dir", outside);
        File.CreateSymbolicLink(doomed + "/to-file", outside + "/k.txt");
        Directory.CreateSymbolicLink(_temp + "/alias", outside);

        Utils.DeleteDirectory(doomed);
        // The path given is itself a link here: the link goes, its target stays. The call after it
        // shows that a folder that doesn't exist is no error.
        Utils.DeleteDirectory(_temp + "/alias");
        Utils.DeleteDirectory(_temp + "/never-was");

        Assert.False(Directory.Exists(doomed));
        Assert.False(Directory.Exists(_temp + "/alias"));
        Assert.Equal("k", File.ReadAllText(outside + "/k.txt"));
        Assert.Equal("j", File.ReadAllText(outside + "/inner/j.txt"));
    }

    [Fact]
    public void Create_file_replaces_the_old_file_and_leaves_nothing_else_behind()
    {
        string path = _temp + "\\made\\f.bin";
        // The folder "made" doesn't exist yet and is created although createDir is false.
        // Backslashes in the path are taken as separators.
        Utils.CreateFile(path, new byte[] { 1, 2 }, createDir: false);
        Utils.CreateFile(path, new byte[] { 3 }, createDir: false);
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(_temp + "/made/f.bin"));
        Assert.Single(Directory.GetFiles(_temp + "/made"));
        // The null content must be rejected before the old file is touched, as the unchanged byte
        // below shows.
        Assert.ThrowsAny<ArgumentException>(() => Utils.CreateFile(path, null!, createDir: true));
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(_temp + "/made/f.bin"));
        Utils.EnsureExistFileDirectory(_temp + "/e/f/g.txt");
        Assert.True(Directory.Exists(_temp + "/e/f"));
    }

    [Fact]
    public void Md5_hashes_what_is_left_of_the_stream()
    {
        using var fresh = new MemoryStream(Encoding.ASCII.GetBytes("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.Md5(fresh));
        // The first call read the stream to its end and didn't rewind it, so this one hashes zero
        // bytes. Callers who want the whole content must set the position themselves.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utils.Md5(fresh));
    }
}
