/// <summary>The root object's owner of its own attribution reporter (inert, like the reporter itself).</summary>
public class AppLogReporterBehavior : MonoSingleton<AppLogReporterBehavior>
{
    private readonly AppLogReporter reporter = new();

    public AppLogReporter Reporter => reporter;

    public void Initialize() { }

    public void OnRegister() =>
        reporter.RegisterEvent("打怪", new Dictionary<string, object> { ["aaa"] = 1, ["bbb"] = "kkk" });

    protected override void OnEnabled() => reporter.Enable();

    protected override void OnDisabled() => reporter.Disable();
}
