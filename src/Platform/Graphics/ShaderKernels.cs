namespace Platform.Graphics;

/// <summary>The CPU kernels by name; the built-in ones are there from the start, others are added by who writes them.</summary>
public static class ShaderKernels
{
    private static readonly Dictionary<string, ShaderKernel> Kernels = new(StringComparer.Ordinal);

    static ShaderKernels() => BuiltinKernels.RegisterAll();

    /// <summary>Adds or replaces the kernel of a name.</summary>
    public static void Register(string name, ShaderKernel kernel)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(kernel);
        lock (Kernels) Kernels[name] = kernel;
    }

    public static ShaderKernel? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Kernels) return Kernels.GetValueOrDefault(name);
    }
}
