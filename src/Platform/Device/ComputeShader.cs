/*
 * Runs compute programs on the CPU, on the thread that calls Dispatch. Load finds a factory in the
 * shared Programs table and builds a shader with its own parameters and bindings. A caller then
 * looks up a kernel index, sets floats, binds buffers and dispatches; the kernel reads them back
 * through GetFloat and GetBuffer. Floats are shared by the shader's kernels, whereas buffers are
 * bound per kernel index.
 */
namespace Platform.Device;

/// <summary>
/// A compute program by name with its kernels, float parameters and bound buffers. Programs are
/// registered in code and run on the CPU; a missing program, kernel or binding is an error.
/// </summary>
public sealed class ComputeShader
{
    private static readonly Dictionary<string, Func<ComputeKernel[]>> Programs = new(StringComparer.Ordinal)
    {
        [ProfilerKernel.ProgramName] = () => new ComputeKernel[] { new ProfilerKernel() },
    };

    private readonly ComputeKernel[] _kernels;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<(int kernel, string name), ComputeBuffer> _buffers = new();

    private ComputeShader(string name, ComputeKernel[] kernels)
    {
        this.name = name;
        _kernels = kernels;
    }

    public string name { get; }

    public static void Register(string name, Func<ComputeKernel[]> kernels)
    {
        // Registering a name again replaces the factory for later loads; shaders already loaded
        // keep their kernels.
        lock (Programs) Programs[name] = kernels;
    }

    /// <summary>The program of this name, or null.</summary>
    public static ComputeShader? Load(string name)
    {
        Func<ComputeKernel[]>? make;
        lock (Programs) Programs.TryGetValue(name, out make);
        // The factory runs outside the lock, so a slow one does not hold up other threads.
        return make == null ? null : new ComputeShader(name, make());
    }

    public int FindKernel(string kernelName)
    {
        int index = Array.FindIndex(_kernels, k => k.Name == kernelName);
        if (index < 0) throw new ArgumentException($"kernel {kernelName} not found in {name}", nameof(kernelName));
        return index;
    }

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;

    /// <summary>
    /// A parameter that was never set reads as 0, unlike a missing buffer, which throws.
    /// </summary>
    public float GetFloat(string parameter) => _floats.TryGetValue(parameter, out var v) ? v : 0f;

    public void SetBuffer(int kernelIndex, string parameter, ComputeBuffer buffer)
    {
        // Called only for its range check, so a bad index fails at binding and not later.
        Kernel(kernelIndex);
        _buffers[(kernelIndex, parameter)] = buffer ?? throw new ArgumentNullException(nameof(buffer));
    }

    public ComputeBuffer GetBuffer(ComputeKernel kernel, string parameter)
    {
        int index = Array.IndexOf(_kernels, kernel);
        // A kernel from another shader gets index -1, under which nothing can be bound, so it
        // fails here too, as does a buffer released after binding.
        if (!_buffers.TryGetValue((index, parameter), out var buffer) || !buffer.IsValid)
            throw new InvalidOperationException($"{name}.{kernel.Name}: buffer {parameter} is not bound");
        return buffer;
    }

    public void Dispatch(int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        var kernel = Kernel(kernelIndex);
        // The three directions are flattened into one run of ids: 2 x 3 x 1 groups of 128 threads
        // give ids 0 to 767. A zero or negative group count makes the product 0, and nothing runs.
        long threads = (long)Math.Max(0, groupsX) * Math.Max(0, groupsY) * Math.Max(0, groupsZ) * kernel.ThreadsPerGroup;
        for (int id = 0; id < threads; id++) kernel.Run(this, id);
    }

    /// <summary>
    /// As an unsigned number a negative index becomes very large, so one comparison covers both
    /// ends.
    /// </summary>
    private ComputeKernel Kernel(int index) =>
        (uint)index < (uint)_kernels.Length ? _kernels[index] : throw new ArgumentOutOfRangeException(nameof(index), $"no kernel {index} in {name}");
}
