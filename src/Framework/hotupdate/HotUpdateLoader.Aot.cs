using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;
using Platform.Assets;
using Platform.CodeRuntime;

namespace FrameWork;

internal sealed partial class HotUpdateLoader
{
    private const string AotListName = "AotElements";
    private const string AotBlobName = "BaseAotDlls.dll.bytes";

    /// <summary>The most bytes the metadata blob may unpack to; a larger one fails the stage before it is allocated.</summary>
    public const int AotBlobMaxBytes = 128 * 1024 * 1024;

    /// <summary>
    /// The metadata stage: unpacks the blob, queues every listed image at once and waits, polling once
    /// per frame, until all were accepted. True also when the play mode has no such stage.
    /// </summary>
    private async Task<bool> LoadAot(ConcurrentQueue<WorkItem> queue, CancellationToken token)
    {
        var playMode = GameLaunchConfig.instance?.playMode ?? AssetPlayMode.HostPlayMode;
        if (playMode != AssetPlayMode.HostPlayMode && playMode != AssetPlayMode.WebPlayMode) return true;
        try
        {
            var watch = Stopwatch.StartNew();
            const HomologousImageMode mode = HomologousImageMode.SuperSet;
            var listAsset = await ResourceManager.LoadAsset<TextAsset>(this, AssetDefine.HotfixCodePath, AotListName)
                ?? throw new InvalidDataException("the list " + AotListName + " is missing");
            if (!HotfixCodeTrust.Check(AotListName, listAsset.Bytes)) return false;
            var list = AotBlob.ParseList(listAsset.Text);
            foreach (var info in list.aotElement)
            {
                if (info.offset < 0 || info.size < 0)
                    throw new InvalidDataException("load dll " + info.dllName + " aot: negative offset or size");
            }
            int cap = FrameworkTestHooks.AotBlobMaxBytes ?? AotBlobMaxBytes;
            if (AotBlob.Extent(list) > cap)
            {
                Log.Error($"fail to load aot dll: {AotListName} needs {AotBlob.Extent(list)} bytes of metadata, more than the cap of {cap} bytes");
                return false;
            }

            byte[]? packed = await LoadDllAsset(AotBlobName);
            if (packed == null)
            {
                Log.Error("fail to load aot dll");
                return false;
            }
            ReadOnlyMemory<byte> blob;
            try
            {
                blob = AotBlob.Unpack(packed, cap);
            }
            catch (Lz4ChunkStream.LimitExceededException)
            {
                Log.Error($"fail to load aot dll: {AotBlobName} unpacks to more than the cap of {cap} bytes");
                return false;
            }

            var pending = new List<(string dllName, AsyncCompleteOperation<(Assembly? module, int code)> handle)>();
            foreach (var info in list.aotElement)
            {
                if (!AotBlob.InRange(blob.Length, info.offset, info.size))
                {
                    Log.Error("load dll " + info.dllName + " aot ,dll range is out of range");
                    return false;
                }
                var bytes = new byte[info.size];
                blob.Span.Slice(info.offset, info.size).CopyTo(bytes);
                var handle = new AsyncCompleteOperation<(Assembly? module, int code)>();
                queue.Enqueue(new WorkItem { name = info.dllName + ".dll", aotWorker = true, bytes = bytes, operation = handle, loadMode = mode });
                pending.Add((info.dllName, handle));
            }
            watch.Stop();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "load aot dlls cost {0}", watch.Elapsed.TotalSeconds));
            watch.Restart();

            while (true)
            {
                bool allDone = true;
                foreach (var (dllName, handle) in pending)
                {
                    if (!handle.isDone)
                    {
                        allDone = false;
                        break;
                    }
                    if (handle.target.code != 0)
                    {
                        Log.Error("load dll " + dllName + " fail ");
                        return false;
                    }
                }
                if (allDone)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "wait load aot dlls cost {0}", watch.Elapsed.TotalSeconds));
                    return true;
                }
                await EngineAsync.NextFrame(token);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
