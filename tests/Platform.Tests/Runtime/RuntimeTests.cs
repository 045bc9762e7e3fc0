/*
 * Exercises the script runtime: feeding metadata images, loading assemblies from bytes, finding
 * types and methods, and calling them by reflection. The image tests depend on which images were
 * fed before, a memory that Player.Reset clears, so each test runs under its own HeadlessPlayer.
 * Loaded assemblies, by contrast, are shared for the whole process. The small nested classes at
 * the end are targets for the call tests, each shaped to provoke one result or error.
 */
using System.Reflection;
using ContentBuilder;
using Platform.Engine;
using Platform.Runtime;

namespace Platform.Tests.Runtime;

public sealed class RuntimeTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    /// <summary>
    /// Reads the file afresh on each call, so a repeated feed must be recognised by its content and
    /// not by the array passed in.
    /// </summary>
    private static byte[] RealImage() => File.ReadAllBytes(typeof(ScriptRuntime).Assembly.Location);

    [Fact]
    public void A_metadata_image_is_accepted_once_per_assembly_then_answered_as_loaded()
    {
        Assert.Equal(MetadataImageResult.Accepted, MetadataImages.Feed(RealImage(), MetadataImageMode.Consistent));
        Assert.Equal(MetadataImageResult.AlreadyLoaded, MetadataImages.Feed(RealImage(), MetadataImageMode.Consistent));
        Assert.Equal(MetadataImageResult.Accepted, MetadataImages.Feed(File.ReadAllBytes(typeof(FactAttribute).Assembly.Location), MetadataImageMode.Consistent));
    }

    public static TheoryData<string, byte[]> NotImages()
    {
        // One real image is the source of both damaged cases: the first third of it, and a
        // full-length copy with altered headers. Cloning keeps the source bytes as they were.
        var real = File.ReadAllBytes(typeof(ScriptRuntime).Assembly.Location);
        var truncated = real[..(real.Length / 3)];
        var noMetadata = (byte[])real.Clone();
        // Overwrite the PE signature offset's target: the headers no longer lead to a PE image.
        noMetadata[0x80] ^= 0xFF;
        // XOR with 0xFF flips every bit, so the byte is certain to change whatever value it held.
        noMetadata[0x81] ^= 0xFF;
        return new()
        {
            { "empty", [] },
            { "text", "just some text, no image"u8.ToArray() },
            { "DOS stub only", [(byte)'M', (byte)'Z', 0, 0, 0, 0, 0, 0] },
            { "truncated", truncated },
            { "broken headers", noMetadata },
        };
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_hold_no_assembly_metadata_are_refused_with_the_runtime_code(string _, byte[] bytes)
    {
        Assert.Equal(MetadataImageResult.NotMetadataImage, MetadataImages.Feed(bytes, MetadataImageMode.Consistent));
        // A refusal remembers nothing: the real image is still accepted afterwards.
        Assert.Equal(MetadataImageResult.Accepted, MetadataImages.Feed(RealImage(), MetadataImageMode.Consistent));
    }

    [Fact]
    public void An_unknown_mode_is_answered_with_its_code()
    {
        // The image is a real one, so only the undefined mode value can cause the refusal.
        Assert.Equal(MetadataImageResult.UnknownMode, MetadataImages.Feed(RealImage(), (MetadataImageMode)7));
    }

    [Fact]
    public void A_player_reset_forgets_the_fed_images()
    {
        MetadataImages.Feed(RealImage(), MetadataImageMode.Consistent);
        Player.Reset();
        Assert.Equal(MetadataImageResult.Accepted, MetadataImages.Feed(RealImage(), MetadataImageMode.Consistent));
    }

    [Fact]
    public void The_same_image_loads_as_one_assembly_for_the_process()
    {
        var image = ModuleSigner.SampleModule();
        var first = ScriptRuntime.LoadAssembly(image);
        // The clone is a different array with equal bytes, so getting the same assembly back shows
        // that the match is made on content.
        var second = ScriptRuntime.LoadAssembly((byte[])image.Clone());
        Assert.Same(first, second);
        Assert.NotSame(typeof(ScriptRuntime).Assembly, first);
        Assert.Same(first, ScriptRuntime.FindType(first, "HotGame")?.Assembly);
    }

    [Fact]
    public void Types_are_found_by_their_exact_name_in_the_assembly_itself()
    {
        var module = ScriptRuntime.LoadAssembly(ModuleSigner.SampleModule());
        Assert.Null(ScriptRuntime.FindType(module, "hotgame"));
        Assert.Null(ScriptRuntime.FindType(module, "NoSuchType"));
        Assert.Null(ScriptRuntime.FindType(module, ""));
        // An assembly-qualified name is refused even when it names the very assembly being
        // searched; only the bare type name matches.
        Assert.Null(ScriptRuntime.FindType(module, "HotGame, " + module.GetName().Name));
        // The facade assembly forwards the type to the core library: that is another assembly's type.
        var facade = Assembly.Load("System.Runtime");
        Assert.NotNull(facade.GetType("System.String"));
        Assert.Null(ScriptRuntime.FindType(facade, "System.String"));
    }

    [Fact]
    public void Bytes_that_are_no_assembly_fail_with_the_runtime_error()
    {
        Assert.Throws<BadImageFormatException>(() => ScriptRuntime.LoadAssembly("not an assembly"u8.ToArray()));
    }

    [Fact]
    public void Calls_pass_arguments_and_errors_through()
    {
        var take = ScriptRuntime.FindMethod(typeof(Target), nameof(Target.Join))!;
        Assert.Equal("a1", ScriptRuntime.Call(take, null, ["a", 1]));
        Assert.Throws<TargetParameterCountException>(() => ScriptRuntime.Call(take, null, ["a"]));
        // Join takes a string and then an int. Swapped arguments have the right count but the
        // wrong types, hence a different exception from the call above.
        Assert.Throws<ArgumentException>(() => ScriptRuntime.Call(take, null, [1, "a"]));

        var fail = ScriptRuntime.FindMethod(typeof(Target), nameof(Target.Fail))!;
        // Plain reflection would wrap this in a TargetInvocationException. Assert.Throws demands
        // the exact type, so the test holds only if Call lets the inner exception out unwrapped.
        Assert.Equal("inside", Assert.Throws<FormatException>(() => ScriptRuntime.Call(fail, ScriptRuntime.Create(typeof(Target)), null)).Message);
        // Fail is an instance method, so calling it without a target is an error before its body
        // runs.
        Assert.Throws<TargetException>(() => ScriptRuntime.Call(fail, null, null));

        // FindMethod searches by name alone: two overloads are ambiguous, and a private method is
        // not found at all.
        Assert.Throws<AmbiguousMatchException>(() => ScriptRuntime.FindMethod(typeof(Target), nameof(Target.Twice)));
        Assert.Null(ScriptRuntime.FindMethod(typeof(Target), "Hidden"));
        Assert.Throws<MissingMethodException>(() => ScriptRuntime.Create(typeof(NoDefault)));
        Assert.Equal("ctor", Assert.Throws<InvalidDataException>(() => ScriptRuntime.Create(typeof(Refuses))).Message);

        // Both calls go to the same object, so its count runs 1, 2. They also show that null and
        // an empty list both serve for a method without parameters.
        var counter = ScriptRuntime.Create(typeof(Target));
        var next = ScriptRuntime.FindMethod(typeof(Target), nameof(Target.Next))!;
        Assert.Equal(1, ScriptRuntime.Call(next, counter, null));
        Assert.Equal(2, ScriptRuntime.Call(next, counter, []));
    }

    public sealed class Refuses
    {
        public Refuses() => throw new InvalidDataException("ctor");
    }

    public void Dispose() => _player.Dispose();

    public sealed class Target
    {
        public static string Join(string s, int n) => s + n;
        private int _count;

        public void Fail() => throw new FormatException("inside");
        public int Next() => ++_count;
        public static void Twice() { }
        public static void Twice(int n) { }
        private static void Hidden() { }
    }

    /// <summary>
    /// The primary constructor is the only one, so there is no parameterless constructor for Create
    /// to use.
    /// </summary>
    public sealed class NoDefault(int n)
    {
        public int N => n;
    }
}
