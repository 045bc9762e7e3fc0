/*
 * Runs the script host against the sample module, from loading and signature check to calls by
 * name, view scripts and the service object. Each test packs content first and then calls
 * Host.Init, which reads the module and its signature from the packed assets. PackSampleModule
 * serves the regular module, while PackModule takes any image and signature so that refusals can
 * be provoked. RepackWithSampleModule swaps in good content afterwards, to show that a failed Init
 * can be repeated. Module types are unknown at compile time, so their state is read by reflection.
 */
using System.Reflection;
using System.Security.Cryptography;
using ContentBuilder;
using Platform.Content;
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.host.scripting;

/// <summary>The script host over the real sample module, packed and signed by the content builder.</summary>
public sealed class ScriptModuleHostTests : HostContentFixture
{
    private const string ModuleManifest = "\"assets\": [], \"scriptModule\": \"code/hotfix\"";

    private static ScriptModuleHost Host => ScriptModuleHost.Instance;

    /// <summary>
    /// Leaves the module packed but not loaded; the tests call Host.Init themselves.
    /// </summary>
    private void PackSampleModule() => PackManifestAndInit(ModuleManifest);

    /// <summary>Packs a module image and a signature of our choosing as the two assets the host reads.</summary>
    private void PackModule(byte[] image, byte[]? signature)
    {
        var assets = "{ \"file\": \"code/hotfix.bytes\", \"key\": \"code/hotfix\", \"type\": \"Text\" }";
        var files = new List<(string, byte[])> { ("code/hotfix.bytes", image) };
        // A null signature leaves out both the manifest entry and the file, so the asset is truly
        // absent and not merely empty.
        if (signature != null)
        {
            assets += ", { \"file\": \"code/hotfix.sig\", \"key\": \"code/hotfix.sig\", \"type\": \"Text\" }";
            files.Add(("code/hotfix.sig", signature));
        }
        PackAndInit(assets, files.ToArray());
    }

    /// <summary>
    /// Reads a static property of a module class. Host.Init must have run, and an unknown type or
    /// property fails on the null it yields.
    /// </summary>
    private static object? Static(string type, string property) =>
        Host.GetType(type)!.GetProperty(property)!.GetValue(null);

    [Fact]
    public void Init_loads_the_signed_module_once_and_calls_reach_it()
    {
        PackSampleModule();
        Host.Init();
        var module = Host.MyAssembly;
        Assert.NotNull(module);

        // A second Init must not go to the asset layer: with the layer emptied it would fail.
        SyncAddressables.Reset();
        ResManager.Reset();
        Host.Init();
        // Unloading keeps the module: the same assembly must still be there afterwards.
        Host.OnUnloadAll();
        Assert.Same(module, Host.MyAssembly);

        Assert.Null(Host.InvokeStaticClass("HotGame", "Start", "1.2.3"));
        Assert.Equal("1.2.3", Static("HotGame", "GameVersion"));
        Host.Invoke("UIErrorPanle", "Open", "down for maintenance");
        Assert.Equal("down for maintenance", Static("UIErrorPanle", "LastMessage"));
        Host.InvokeStaticClass("UINetLoading", "DoRequest", "login");
        // The parameter type picks one overload of IsLoading; asking by name alone is ambiguous.
        Assert.Equal(true, Host.GetType("UINetLoading")!.GetMethod("IsLoading", [typeof(string)])!.Invoke(null, ["login"]));
    }

    [Fact]
    public void Before_Init_calls_by_name_do_nothing_and_lookups_fail()
    {
        // Without a module the calls by class name return quietly, while GetType, Instantiate and
        // OnLoadClass throw.
        Assert.Null(Host.MyAssembly);
        Assert.Null(Host.InvokeStaticClass("HotGame", "Start", "1"));
        Host.Invoke("HotGame", "Start", "1");
        Assert.Throws<InvalidOperationException>(() => Host.GetType("HotGame"));
        Assert.Throws<InvalidOperationException>(() => Host.Instantiate("HotGame"));
        Assert.Throws<InvalidOperationException>(() => Host.OnLoadClass("UIErrorPanle", new UiComponent()));

        // The object form needs no module and ignores the class name.
        var target = new Recorder();
        Host.Invoke("NoSuchClass", nameof(Recorder.Take), target, "x", 2);
        Assert.Equal("x2", target.Taken);
    }

    [Fact]
    public void Contract_violations_and_script_errors_reach_the_caller()
    {
        PackSampleModule();
        Host.Init();

        Assert.Throws<TypeLoadException>(() => Host.InvokeStaticClass("NoSuchClass", "Start"));
        Assert.Throws<MissingMethodException>(() => Host.InvokeStaticClass("HotGame", "NoSuchMethod"));
        Assert.Throws<AmbiguousMatchException>(() => Host.InvokeStaticClass("UINetLoading", "IsLoading"));
        // Start is found but takes one argument and gets none, which is a different failure from a
        // missing method.
        Assert.Throws<TargetParameterCountException>(() => Host.InvokeStaticClass("HotGame", "Start"));
        Assert.Throws<TypeLoadException>(() => Host.Invoke("NoSuchClass", "Open", "x"));
        Assert.Throws<TypeLoadException>(() => Host.OnLoadClass("NoSuchView", new UiComponent()));
        // HotGame exists, so this failure comes from the view method it lacks and not from the
        // class lookup, unlike the line before.
        Assert.Throws<MissingMethodException>(() => Host.OnLoadClass("HotGame", new UiComponent()));
        Assert.Throws<MissingMethodException>(() => Host.Invoke(null, "OnPamare", new Recorder(), "arg"));
        // With neither a class name nor a target there is nothing to call on, and the null target
        // is what gets reported.
        Assert.Throws<ArgumentNullException>(() => Host.Invoke(null, "OnPamare", null!, "arg"));

        // An error raised inside the called method arrives as itself, not wrapped by the runtime.
        var error = Assert.Throws<FormatException>(() => Host.Invoke(null, nameof(Recorder.Fail), new Recorder()));
        Assert.Equal("from the script", error.Message);
    }

    [Fact]
    public void OnLoadClass_returns_the_view_script_that_received_SetView()
    {
        PackSampleModule();
        Host.Init();
        var view = new UiComponent();
        var arg = new object();

        var script = Host.OnLoadClass("UIErrorPanle", view, arg);

        Assert.Equal("UIErrorPanle", script.GetType().FullName);
        Assert.Same(view, script.GetType().GetProperty("View")!.GetValue(script));
        Assert.Same(arg, script.GetType().GetProperty("Arg")!.GetValue(script));
        var again = new object();
        // The class name may be null here because the call goes to the given object. OnPamare must
        // replace the argument that the view received on loading.
        Host.Invoke(null, "OnPamare", script, again);
        Assert.Same(again, script.GetType().GetProperty("Arg")!.GetValue(script));
    }

    [Theory]
    [InlineData("NoSuchClass")]
    [InlineData("GameManager")]          // a host class: only the module's own classes are found
    [InlineData("System.String")]
    [InlineData("HotGame, ScriptModule")]
    [InlineData("hotgame")]              // exact case
    public void Names_the_module_lacks_give_none_once_loaded(string name)
    {
        PackSampleModule();
        Host.Init();
        // Once a module is loaded an unknown name gives null, whereas the same two calls throw
        // before Init. Names qualified with an assembly are not resolved either.
        Assert.Null(Host.GetType(name));
        Assert.Null(Host.Instantiate(name));
    }

    [Fact]
    public void Module_classes_of_the_contract_are_found_by_full_name()
    {
        PackSampleModule();
        Host.Init();
        // Comparing assemblies rules out a host class of the same name. A name that is not found
        // gives null, which cannot match the loaded module.
        foreach (var name in new[] { "HotGame", "GameManager_hot", "FMODSoundSelector_hot", "VX.Framework.Audio_hot", "UINetLoading", "UIErrorPanle", "TableData.ConfigManager", "HotGameTest" })
            Assert.Same(Host.MyAssembly, Host.GetType(name)?.Assembly);
        Assert.IsType(Host.GetType("UINetLoading")!, Host.Instantiate("UINetLoading"));
    }

    [Fact]
    public void The_service_object_comes_from_the_module_and_is_held()
    {
        // Reading Instance before a module is loaded must give null without fixing that answer,
        // since the read after Init has to deliver the object.
        Assert.Null(GameManager.Instance);
        PackSampleModule();
        Host.Init();

        var gm = GameManager.Instance;

        Assert.NotNull(gm);
        Assert.Equal("HotGameManager", gm.GetType().FullName);
        // The service object is a component on the host's root object, and a second read returns
        // the same one instead of adding another.
        Assert.Same(GameManager.RootManager, gm.SceneObject);
        Assert.Same(gm, GameManager.Instance);
    }

    /// <summary>
    /// Pairs each kind of bad module with a part of its error message. The garbage case has a valid
    /// signature, so it passes that check and fails at loading.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered", "does not match its signature" },
        { "foreign key", "does not match its signature" },
        { "unsigned", "comes without its signature \"code/hotfix.sig\"" },
        { "garbage", "no loadable assembly" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_module_that_fails_its_check_is_refused_and_good_content_loads_next(string kind, string message)
    {
        var image = ModuleSigner.SampleModule();
        var devKey = ModuleSigner.DevelopmentPrivateKey();
        switch (kind)
        {
            case "tampered":
                var signature = ModuleSigner.Sign(image, devKey);
                // The flip of one bit comes after signing, so the signature belongs to the
                // unchanged bytes. Flipped before, the module would carry a matching signature.
                image[image.Length / 2] ^= 0x20;
                PackModule(image, signature);
                break;
            case "foreign key":
                // The signature is well formed but made with a fresh key, so it must be refused
                // with the same message as changed bytes.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    PackModule(image, ModuleSigner.Sign(image, other.ExportPkcs8PrivateKeyPem()));
                break;
            case "unsigned":
                PackModule(image, null);
                break;
            default:
                // Signed with the development key so that the signature check passes and the
                // assembly loader is the one to refuse it.
                var garbage = Utf8("MZ this is no assembly, though it is signed by the right key");
                PackModule(garbage, ModuleSigner.Sign(garbage, devKey));
                break;
        }

        // Record.Exception is used because the expected type depends on the case and is checked
        // below.
        var error = Record.Exception(() => Host.Init());

        Assert.NotNull(error);
        Assert.Contains(message, error.Message);
        Assert.IsType(kind == "garbage" ? typeof(BadImageFormatException) : typeof(ScriptModuleSignatureException), error);
        // A refused module leaves the host as it was before Init: no assembly, and calls by name
        // that do nothing.
        Assert.Null(Host.MyAssembly);
        Assert.Null(Host.InvokeStaticClass("HotGame", "Start", "1"));
        // Signature refusals must also appear in the log as errors; for the garbage case the log
        // is not checked.
        if (kind != "garbage") Assert.Contains(Logged, l => l.Type == LogType.Error && l.Message.Contains(message));

        RepackWithSampleModule();
        Host.Init();
        Assert.NotNull(Host.MyAssembly);
    }

    /// <summary>Replaces the served content by a second root that holds the sample module, as an update would.</summary>
    private void RepackWithSampleModule()
    {
        // The state left by the first content is cleared before the root changes, so that the Init
        // at the end starts over and reads the second manifest.
        ResManager.Clear();
        SyncAddressables.Reset();
        ContentSystem.ReSetHasStartedInitialization();
        var source = Path.Combine(Player.Root, "source2");
        var served = Path.Combine(Player.Root, "served2");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, ContentPacker.ManifestName), "{\"version\": \"t2\", " + ModuleManifest + "}");
        ContentPacker.Pack(source, served);
        ContentSystem.ContentRoot = served;
        Complete(SyncAddressables.Init());
    }

    /// <summary>
    /// Walks up from the test output folder to the one that holds Velmar.slnx, so the tests do not
    /// depend on the build's folder depth.
    /// </summary>
    private static string RepositoryFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmar.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException("Velmar.slnx was not found above the test folder.");
    }

    [Fact]
    public void The_sample_content_carries_a_module_the_default_key_trusts()
    {
        // The key in the code and the key file in the repository must stay equal; both are
        // trimmed, so a trailing line break does not matter.
        Assert.Equal(File.ReadAllText(RepositoryFolder("samples/keys/development-public.pem")).Trim(), ScriptModuleTrust.DevelopmentPublicKey.Trim());
        var served = Path.Combine(Player.Root, "sample");
        ContentPacker.Pack(RepositoryFolder("samples/Content"), served);
        ContentSystem.ContentRoot = served;
        Complete(SyncAddressables.Init());

        Host.Init();

        Assert.Equal("ScriptModule", Host.MyAssembly?.GetName().Name);
    }

    [Fact]
    public void A_missing_module_asset_fails_with_the_asset_layer_error_and_Init_tries_again()
    {
        // The empty asset list means the module cannot be found, so the error comes from the asset
        // layer and names the missing key.
        PackAndInit("");
        var error = Assert.Throws<InvalidOperationException>(() => Host.Init());
        Assert.Contains("code/hotfix", error.Message);
        Assert.Null(Host.MyAssembly);

        RepackWithSampleModule();
        Host.Init();
        Assert.NotNull(Host.MyAssembly);
    }

    [Fact]
    public void A_trusted_key_other_than_the_signer_refuses_the_sample_module()
    {
        // The sample module is signed with another key than this one. The trusted key is set
        // before Init because the signature is checked during loading.
        using var release = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        ScriptModuleTrust.TrustedPublicKey = release.ExportSubjectPublicKeyInfoPem();
        PackSampleModule();
        Assert.Throws<ScriptModuleSignatureException>(() => Host.Init());

        // The second Init must use the new value, so the key is read again on each attempt. Text
        // that is no key raises the same exception type with its own message.
        ScriptModuleTrust.TrustedPublicKey = "not a key";
        Assert.Contains("no PEM ECDSA P-256 public key", Assert.Throws<ScriptModuleSignatureException>(() => Host.Init()).Message);
        Assert.Null(Host.MyAssembly);
    }

    /// <summary>
    /// A host-side target for calls on an object. Take joins its arguments, so "x" and 2 give "x2"
    /// and prove that both arrived in order; Fail raises an error from inside the called method.
    /// </summary>
    private sealed class Recorder
    {
        public string Taken = "";
        public void Take(string s, int n) => Taken = s + n;
        public void Fail() => throw new FormatException("from the script");
    }
}
