/*
 * Checks MethodCenter, a static table that holds one delegate under a text key and calls it by
 * exact signature. A missing key, a stored null or another signature gives the default value or no
 * call, not an exception, so a wrong type at the call goes unnoticed unless the result is checked.
 */
using Platform.Json;

namespace Velmar.Tests.messaging;

public class MethodCenterTests : MessagingFixture
{
    [Fact]
    public void TheFirstRegistrationWinsUntilTheKeyIsRemoved()
    {
        // The later adds are ignored silently, even the one with another return type. Asking that
        // key for an int therefore gives 0, not 2.
        MethodCenter.AddFunc("k", () => "f");
        MethodCenter.AddFunc("k", () => "g");
        MethodCenter.AddFunc("k", () => 2);
        Assert.Equal("f", MethodCenter.InvokeFunc<string>("k"));
        Assert.Equal(0, MethodCenter.InvokeFunc<int>("k"));

        MethodCenter.RemoveMethod("k");
        MethodCenter.AddFunc("k", () => "g");
        Assert.Equal("g", MethodCenter.InvokeFunc<string>("k"));

        MethodCenter.Clear();
        Assert.Null(MethodCenter.InvokeFunc<string>("k"));
    }

    [Fact]
    public void OnlyTheExactTypeIsCalled()
    {
        var calls = 0;
        MethodCenter.AddFunc("IsOpenSystem", (string s) => { calls++; return s == "shop"; });
        MethodCenter.AddFunc("Loose", (object o) => { calls++; return true; });
        MethodCenter.AddAction("GameTimeChange", (float t) => calls++);

        // The type arguments decide, not the runtime value: "shop" passed as object misses the
        // string function. The object function is missed in turn by a string call, although C#
        // variance would allow it.
        Assert.False(MethodCenter.InvokeFunc<object, bool>("IsOpenSystem", "shop"));
        Assert.Equal(0, MethodCenter.InvokeFunc<string, int>("IsOpenSystem", "shop"));
        Assert.False(MethodCenter.InvokeFunc<string, bool>("Loose", "shop"));
        // The literal 1.5 is a double and the action takes a float, so nothing runs; 1.5f below
        // matches.
        MethodCenter.InvokeAction("GameTimeChange", 1.5);
        MethodCenter.InvokeAction("GameTimeChange");
        Assert.Equal(0, calls);

        Assert.True(MethodCenter.InvokeFunc<string, bool>("IsOpenSystem", "shop"));
        MethodCenter.InvokeAction("GameTimeChange", 1.5f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AbsentKeysAndStoredNullsGiveTheDefault()
    {
        Assert.Null(MethodCenter.InvokeFunc<JsonData>("GetCurLevelConfigData"));
        // A null still occupies the key, so the real function added next is ignored and the answer
        // stays false.
        MethodCenter.AddFunc<bool>("isHaveWaitsByType", null);
        MethodCenter.AddFunc("isHaveWaitsByType", () => true);
        Assert.False(MethodCenter.InvokeFunc<bool>("isHaveWaitsByType"));

        // Keys match letter for letter.
        MethodCenter.AddFunc("IsDayChallenge", () => true);
        Assert.False(MethodCenter.InvokeFunc<bool>("isDayChallenge"));
        Assert.True(MethodCenter.InvokeFunc<bool>("IsDayChallenge"));
    }

    [Fact]
    public void AllArities()
    {
        var got = "";
        MethodCenter.AddAction("a0", () => got += "0");
        MethodCenter.AddAction("a2", (int a, string b) => got += a + b);
        // Arithmetic comes before joining: 5 - 2 gives 3, hence "3c", and the next action adds 1 +
        // 2 + 3 + 4 as "10".
        MethodCenter.AddAction("a3", (int a, int b, string c) => got += a - b + c);
        MethodCenter.AddAction("a4", (int a, int b, int c, int d) => got += a + b + c + d);
        MethodCenter.AddFunc("f2", (int a, int b) => a - b);
        MethodCenter.AddFunc("f3", (int a, int b, int c) => a * b * c);
        MethodCenter.InvokeAction("a0");
        MethodCenter.InvokeAction("a2", 1, "b");
        MethodCenter.InvokeAction("a3", 5, 2, "c");
        MethodCenter.InvokeAction("a4", 1, 2, 3, 4);
        Assert.Equal("01b3c10", got);
        Assert.Equal(3, MethodCenter.InvokeFunc<int, int, int>("f2", 5, 2));
        Assert.Equal(24, MethodCenter.InvokeFunc<int, int, int, int>("f3", 2, 3, 4));
    }

    [Fact]
    public void ExceptionsReachTheCaller()
    {
        // Only mismatches are swallowed; an exception from the called function passes through
        // unchanged.
        MethodCenter.AddFunc<int, JsonData>("GetEndlessLevelData", _ => throw new FormatException());
        Assert.Throws<FormatException>(() => MethodCenter.InvokeFunc<int, JsonData>("GetEndlessLevelData", 1));
    }
}
