using System.Collections;
using Engine;
using Engine.Networking;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>
    /// A frame-stepped routine that copies the files of a file list out of the raw-resource folder into
    /// <paramref name="dst"/>, one per frame; run it as a routine and watch <paramref name="o"/>.
    /// Entries that would land outside the target are refused, files that cannot be fetched are
    /// skipped; either way the copy goes on and then ends with an error naming how many failed and
    /// the first of them. A folder or file that cannot be written ends the copy with its error.
    /// <paramref name="src"/> only names the copy in the log; <paramref name="exclude"/> has no effect.
    /// </summary>
    public static IEnumerator CopyDirRecursivelyAsync(string content, string src, string dst, AsyncCompleteOperation o, string exclude)
    {
        ArgumentNullException.ThrowIfNull(o);
        return new FileListCopy(content, src, dst, o).Run();
    }

    /// <summary>The state of one file-list copy.</summary>
    private sealed class FileListCopy(string content, string src, string dst, AsyncCompleteOperation o)
    {
        private readonly string _prefix = AndroidResourcePrefix;
        private string _src = src;
        private string _dst = dst;
        private int _failures;
        private string? _firstFailure;

        public IEnumerator Run()
        {
            o.isDone = false;
            if (!CreateTarget()) yield break;
            Log.Info(string.Format("start copy dir {0} to {1}", _src, _dst));
            var entries = new List<string>();
            GetAllFiles(content ?? string.Empty, entries);

            foreach (string entry in entries)
            {
                string? target = TargetOf(entry);
                if (target == null)
                {
                    Fail(entry);
                    continue;
                }
                using var request = new WebRequest(entry, WebRequest.Get, new DownloadHandlerBuffer(), null);
                var sent = request.SendWebRequest();
                while (!sent.IsDone) yield return null;
                if (request.Result != WebRequestResult.Success)
                {
                    Log.Info(string.Format("copy file error {0}:{1}", entry, request.Error));
                    Fail(entry);
                    continue;
                }
                if (!Write(target, request.DownloadHandler!.Data)) yield break;
                yield return null;
            }

            if (_failures > 0) o.error = $"{_failures} file(s) failed to copy, the first {_firstFailure}";
            o.isDone = true;
        }

        private bool CreateTarget()
        {
            _src = Slashed(_src ?? string.Empty);
            _dst = Slashed(_dst ?? string.Empty);
            bool created;
            try
            {
                EnsureExistDirectory(_dst);
                created = Directory.Exists(_dst);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Exception(e);
                created = false;
            }
            if (created) return true;
            Log.Info(string.Format("create dir {0} fail ,break", _dst));
            Finish("创建目录" + _dst + "失败");
            return false;
        }

        /// <summary>
        /// Where the entry goes: the target folder plus the entry's path below the raw-resource folder.
        /// Null (logged) for a path that names no file below the target: empty, without its leading
        /// slash, with empty, "." or ".." segments or control characters, or resolving outside.
        /// </summary>
        private string? TargetOf(string entry)
        {
            string? problem = null;
            string relative = entry.StartsWith(_prefix, StringComparison.Ordinal) ? Slashed(entry[_prefix.Length..]) : string.Empty;
            if (relative.Length == 0) problem = "it names no file below the resource folder";
            else if (relative[0] != '/') problem = "it does not start with '/'";
            else if (relative.Any(char.IsControl)) problem = "it holds control characters";
            else if (relative[1..].Split('/').Any(s => s is "" or "." or "..")) problem = "it has an empty, '.' or '..' part";
            string target = string.Format("{0}{1}", _dst, relative);
            if (problem == null && !IsInside(target, _dst)) problem = "it lies outside the target folder";
            if (problem == null) return target;
            Log.Error($"copy file {entry} refused: {problem}");
            return null;
        }

        private bool Write(string target, byte[] bytes)
        {
            string folder = Path.GetDirectoryName(target) ?? _dst;
            try
            {
                EnsureExistFileDirectory(target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Exception(e);
                Log.Info(string.Format("create dir {0} fail ,break", folder));
                Finish("创建目录" + Slashed(folder) + "失败");
                return false;
            }
            try
            {
                CreateFile(target, bytes);
                if (File.Exists(target)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Exception(e);
            }
            Finish("创建文件" + target + "失败");
            return false;
        }

        private void Fail(string entry)
        {
            _failures++;
            _firstFailure ??= entry;
        }

        private void Finish(string error)
        {
            o.error = error;
            o.isDone = true;
        }
    }
}
