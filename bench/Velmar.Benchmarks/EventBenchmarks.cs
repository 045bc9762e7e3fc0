using BenchmarkDotNet.Attributes;
using Platform.Json;

namespace Velmar.Benchmarks;

/// <summary>
/// One dispatch of a JSON value on the string-keyed bus to 1, 10 and 100 listeners, next to calling the
/// same listeners straight from an array of delegates.
/// </summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    [Params(1, 10, 100)]
    public int Listeners;

    private EventCallBack<JsonData?>[] _direct = [];
    private readonly JsonData _payload = new(1);
    private int _sum;

    [GlobalSetup]
    public void SetUp()
    {
        NotiCenter.RemoveAllEventListener();
        _direct = new EventCallBack<JsonData?>[Listeners];
        for (var i = 0; i < Listeners; i++)
        {
            _direct[i] = j => _sum += j!.Kind == JsonKind.Int ? 1 : 0;
            NotiCenter.AddEventListener("userInfoChange", _direct[i]);
        }
        NotiCenter.DispatchEvent("userInfoChange", _payload);
    }

    [GlobalCleanup]
    public void CleanUp() => NotiCenter.RemoveAllEventListener();

    [Benchmark(Baseline = true)]
    public int DirectDelegates()
    {
        var d = _direct;
        for (var i = 0; i < d.Length; i++) d[i](_payload);
        return _sum;
    }

    [Benchmark]
    public int NotiCenterDispatch() => NotiCenter.DispatchEvent("userInfoChange", _payload);
}
