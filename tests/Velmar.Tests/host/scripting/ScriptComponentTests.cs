/*
 * Checks the conversion of placeholders into script components of the sample module, which the
 * constructor packs for each test. A test normally calls Host.Init, prepares a scene object,
 * starts PlaceholderConverter and lets Finish or Failure run the player until the task ends. The
 * task yields the component, yields null when there is no placeholder, or faults when the class or
 * the module does not fit.
 */
using Platform.Engine;

namespace Velmar.Tests.host.scripting;

/// <summary>Placeholders of content turned into the sample module's script components.</summary>
public sealed class ScriptComponentTests : HostContentFixture
{
    public ScriptComponentTests()
    {
        // Prepares the content but does not load the module. Each test calls Host.Init itself, and
        // the last one depends on its absence.
        PackManifestAndInit("\"assets\": [], \"scriptModule\": \"code/hotfix\"");
    }

    private static ScriptModuleHost Host => ScriptModuleHost.Instance;

    /// <summary>
    /// The placeholder type is looked up in the module, so Host.Init must have run. m_Json is set
    /// by reflection because that type is unknown at compile time.
    /// </summary>
    private static SceneObject WithPlaceholder(string json)
    {
        var go = new SceneObject("spinner");
        var placeholder = go.AddComponent(Host.GetType("HP_Spinner")!);
        placeholder.GetType().GetField("m_Json")!.SetValue(placeholder, json);
        return go;
    }

    /// <summary>
    /// Waits through RunUntil instead of blocking on the task. GetResult then rethrows a failure as
    /// itself, not inside an AggregateException.
    /// </summary>
    private T Finish<T>(Task<T> task)
    {
        Assert.True(RunUntil(() => task.IsCompleted));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// For tasks expected to fault: Exception is null on a task that succeeded, so the dereference
    /// fails the test in that case.
    /// </summary>
    private Exception Failure(Task task)
    {
        Assert.True(RunUntil(() => task.IsCompleted));
        return task.Exception!.InnerException!;
    }

    [Fact]
    public void A_placeholder_becomes_its_script_component_with_its_key_and_repaired_data()
    {
        Host.Init();
        // The empty path in the reference stands for the object that holds the placeholder, so it
        // must come out as the id of go, and the m_Data level must be gone.
        var go = WithPlaceholder("""{"m_Data":{"speed":90,"self":{"instanceID":|Platform.Engine.SceneObject}}}""");
        // Registers one data key for the object; the conversion has to take it back, which the
        // empty table below confirms.
        new PlaceholderDataKeys().AddDataKeyCache("k", go, typeof(object));

        var task = PlaceholderConverter.ConvertToHotFixComponent(go, "spin_1");
        Assert.False(task.IsCompleted);
        var component = Assert.IsAssignableFrom<Component>(Finish(task));

        Assert.Equal("DAvav.Spinner", component.GetType().FullName);
        Assert.Same(go, component.SceneObject);
        Assert.Equal("spin_1", component.GetType().GetProperty("DataKey")!.GetValue(component));
        Assert.Equal($$$"""{"speed":90,"self":{"instanceID":{{{go.InstanceId}}}}}""", component.GetType().GetProperty("Json")!.GetValue(component));
        Assert.Empty(PlaceholderDataKeys.references);
        Assert.Same(component, go.GetComponent<ScriptPlaceholderBase>()!.Self);

        var before = go.Transform.LocalEulerAngles.Y;
        Player.Step(0.25f);
        // A speed of 90 degrees per second over the 0.25 second step gives 22.5 degrees, which
        // shows that the attached script is being updated.
        Assert.Equal(22.5f, go.Transform.LocalEulerAngles.Y - before, 0.01f);

        // Converting again finds the component at once and leaves the data keys alone.
        new PlaceholderDataKeys().AddDataKeyCache("k", go, typeof(object));
        var again = PlaceholderConverter.ConvertToHotFixComponent(go, "other");
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Same(component, Finish(again));
        Assert.Single(PlaceholderDataKeys.references);
        Assert.Same(component, Finish((Task<object?>)PlaceholderConverter.ConvertToHotFixComponent(go)));
    }

    [Fact]
    public void Objects_without_a_placeholder_give_none()
    {
        Host.Init();
        Assert.Null(Finish(PlaceholderConverter.ConvertToHotFixComponent(new SceneObject("plain"), "k")));
        // A null object counts as one without a placeholder and does not raise an error.
        Assert.Null(Finish(PlaceholderConverter.ConvertToHotFixComponent(null!, "k")));
    }

    /// <summary>
    /// These classes exist in the module but derive straight from System.Object, so the lookup
    /// succeeds and the check of the base class refuses them.
    /// </summary>
    [Theory]
    [InlineData("HotGame", "HotGame", "System.Object")]
    [InlineData("ScriptComponent", "ScriptComponent", "System.Object")]
    [InlineData("UIErrorPanle", "UIErrorPanle", "System.Object")]
    public void A_script_class_outside_the_factory_base_is_refused_with_its_chain(string script, string shown, string root)
    {
        Host.Init();
        var error = Failure(PlaceholderConverter.ConvertToHotFixComponent(new SceneObject("go"), script, "k"));
        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal($"提供的类的名称：{shown},需要继承自：ScriptComponent，当前为：{root} ", error.Message);
    }

    [Fact]
    public void A_script_class_the_module_lacks_fails_the_task_as_componentType()
    {
        Host.Init();
        var go = new SceneObject("go");
        var error = Failure(PlaceholderConverter.ConvertToHotFixComponent(go, "DAvav.Nothing", "k"));
        Assert.IsType<NullReferenceException>(error);
        Assert.Equal("componentType", error.Message);
        Assert.Single(go.Components);
    }

    [Fact]
    public void Without_a_module_the_conversion_fails_at_once()
    {
        // Host.Init is left out on purpose. The task must already be faulted when it is returned,
        // so no frames are run.
        var task = PlaceholderConverter.ConvertToHotFixComponent(new SceneObject("go"), "DAvav.Spinner", "k");
        Assert.True(task.IsFaulted);
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
    }
}
