/*
 * Runs the queued load jobs on background threads. StartThreadPool starts threads that loop in
 * ThreadInit, taking items from the shared queue and passing them to Run, which reports through
 * the item's handle. The loops end once LoadHotfixCode sets exit.isDone.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Platform.CodeRuntime;

namespace FrameWork;

internal sealed partial class HotUpdateLoader
{
    /// <summary>Worker threads for a processor count: one per processor, at least four.</summary>
    internal static int PoolSizeFor(int processors) => processors > 4 ? processors : 4;

    private static Thread[] StartThreadPool(AsyncCompleteOperation exit, ConcurrentQueue<WorkItem> queue)
    {
        // A test hook may replace the real count; 2 processors give 4 threads, 12 give 12.
        int count = PoolSizeFor(FrameworkTestHooks.ProcessorCount ?? Environment.ProcessorCount);
        var threads = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            threads[i] = new Thread(() => ThreadInit(exit, queue)) { IsBackground = true, Name = "dll load " + i };
            threads[i].Start();
        }
        return threads;
    }

    private static void ThreadInit(AsyncCompleteOperation exit, ConcurrentQueue<WorkItem> queue)
    {
        // Exit is looked at only between items: a running job finishes, while items still queued
        // are left.
        while (!exit.isDone)
        {
            if (queue.TryDequeue(out var item) && item.bytes != null && item.operation != null) Run(item);
            // Sleeps only when the queue is empty, so a backlog is worked off without pauses.
            if (queue.IsEmpty) Thread.Sleep(1);
        }
    }

    /// <summary>Runs one job; whatever the runtime throws completes the job's handle as a failure.</summary>
    private static void Run(WorkItem item)
    {
        var operation = item.operation!;
        try
        {
            if (item.aotWorker)
            {
                var code = CodeRuntime.LoadMetadataForAOTAssembly(item.bytes, item.loadMode);
                operation.SetComplete((null, (int)code));
            }
            else
            {
                Assembly? module = CodeRuntime.LoadAssembly(item.bytes!);
                operation.SetComplete((module, module == null ? (int)LoadImageErrorCode.BAD_IMAGE_FORMAT : 0));
            }
        }
        catch (Exception e)
        {
            // The error is set before SetComplete, because the waiting side may read it as soon as
            // the handle is complete.
            operation.error = item.name + ": " + e.Message;
            Log.Exception(e);
            operation.SetComplete((null, (int)LoadImageErrorCode.BAD_IMAGE_FORMAT));
        }
    }
}
