using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// A shader as content: named passes with GLSL for the window and their render state, the name of the
/// CPU kernel the headless device runs instead, a default render queue and default values. Shaders are
/// found by name among those loaded (or registered) and the built-in ones. The static members also keep
/// the global values that every draw sees, "_Time" among them.
/// </summary>
public sealed class Shader : Asset
{
    public const string TimeProperty = "_Time";

    private static readonly Dictionary<string, Shader> Registered = new(StringComparer.Ordinal);
    private static ShaderProperties _globals = new();

    public Shader(string name, IReadOnlyList<ShaderPass> passes, string? kernelName = null, int renderQueue = 2000, ShaderProperties? defaults = null)
        : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (passes == null || passes.Count == 0) throw new ArgumentException($"Shader \"{name}\" needs at least one pass.", nameof(passes));
        Passes = passes;
        KernelName = string.IsNullOrEmpty(kernelName) ? null : kernelName;
        RenderQueue = renderQueue;
        Defaults = defaults ?? new ShaderProperties();
    }

    static Shader()
    {
        Player.RegisterReset(Reset);
    }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

    /// <summary>The CPU kernel's name; without one (or with an unknown one) mesh draws are unlit and full-screen passes copy.</summary>
    public string? KernelName { get; }

    public ShaderKernel? Kernel => ShaderKernels.Find(KernelName);

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueue { get; }

    public ShaderProperties Defaults { get; }

    /// <summary>The index of the pass of that name, or -1.</summary>
    public int FindPass(string passName)
    {
        for (var i = 0; i < Passes.Count; i++)
            if (string.Equals(Passes[i].Name, passName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Whether the shader has a pass of that index.</summary>
    public bool HasPass(int pass) => pass >= 0 && pass < Passes.Count;

    // ---- finding ---------------------------------------------------------------------------------

    /// <summary>A loaded or registered shader of that name, else a built-in one, else null.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Registered)
            if (Registered.TryGetValue(name, out var s) && s.IsAlive()) return s;
        return BuiltinShaders.Find(name);
    }

    /// <summary>Makes a shader findable by its name (loading a shader asset does it); a later one of the same name wins.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (Registered) Registered[shader.Name] = shader;
    }

    // ---- global values ---------------------------------------------------------------------------

    internal static ShaderProperties Globals
    {
        get
        {
            UpdateTime();
            return _globals;
        }
    }

    public static void SetGlobalFloat(string name, float value) => _globals.SetFloat(name, value);
    public static void SetGlobalInt(string name, int value) => _globals.SetFloat(name, value);
    public static void SetGlobalVector(string name, Vector4 value) => _globals.SetVector(name, value);
    public static void SetGlobalColor(string name, Color value) => _globals.SetVector(name, value);
    public static void SetGlobalTexture(string name, Texture? value) => _globals.SetTexture(name, value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => _globals.SetMatrix(name, value);

    public static float GetGlobalFloat(string name) => _globals.TryGetFloat(name, out var v) ? v : 0f;
    public static Vector4 GetGlobalVector(string name) => Globals.TryGetVector(name, out var v) ? v : default;
    public static Texture? GetGlobalTexture(string name) => _globals.TryGetTexture(name, out var v) ? v : null;
    public static Matrix4x4 GetGlobalMatrix(string name) => _globals.TryGetMatrix(name, out var v) ? v : Matrix4x4.Identity;

    /// <summary>
    /// Sets "_Time" from the frame clock: (t / 20, t, 2t, 3t) with t the scaled time since start-up, so a
    /// shader playing from the clock agrees with scripts reading <see cref="FrameClock.Time"/>.
    /// </summary>
    internal static void UpdateTime()
    {
        var t = FrameClock.Time;
        if (t == _timeSet && _globals.HasVector(TimeProperty)) return;
        _timeSet = t;
        _globals.SetVector(TimeProperty, new Vector4(t / 20f, t, t * 2f, t * 3f));
    }

    private static float _timeSet = float.NaN;

    private static void Reset()
    {
        _globals = new ShaderProperties();
        lock (Registered) Registered.Clear();
    }
}
