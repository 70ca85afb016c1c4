namespace Platform.Device;

/// <summary>One kernel of a compute program, run on the CPU once per thread of each dispatched group.</summary>
public abstract class ComputeKernel
{
    protected ComputeKernel(string name, int threadsPerGroup)
    {
        Name = name;
        ThreadsPerGroup = threadsPerGroup;
    }

    public string Name { get; }
    public int ThreadsPerGroup { get; }

    /// <summary>Runs the kernel for one thread id (groups laid out along X).</summary>
    public abstract void Run(ComputeShader shader, int threadId);
}
