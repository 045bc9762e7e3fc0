using System.Globalization;

namespace Calculator;

/// <summary>The operator table and the single operations of <see cref="Algorithm"/>.</summary>
public static class AlgorithmHelper
{
    private const string NotAnOperator = "传入的字符不是合法的运算符。";

    private static Dictionary<string, int>? _operands;

    public static Dictionary<string, int> operands => _operands ??= new Dictionary<string, int>
    {
        ["+"] = 0,
        ["-"] = 0,
        ["*"] = 1,
        ["/"] = 1,
        ["("] = 2,
        [")"] = 2,
    };

    public static bool IsOperator(string c) => c != null && operands.ContainsKey(c);

    /// <summary>False when <paramref name="A"/> is "("; else whether A binds at least as tightly as B.</summary>
    public static bool IsASameOrHeigherThanB(string A, string B)
    {
        if (A == "(") return false;
        return Priority(A) >= Priority(B);
    }

    public static bool IsAHeigherThanB(string A, string B) => Priority(A) > Priority(B);

    private static int Priority(string op)
    {
        if (op == null || !operands.TryGetValue(op, out var p)) throw new ArgumentException(NotAnOperator);
        return p;
    }

    /// <summary>The left operand <paramref name="xStr"/> combined with the right <paramref name="yStr"/>.</summary>
    public static double Evaluate(string yStr, string xStr, string Operators)
    {
        var y = double.Parse(yStr, NumberStyles.Float, CultureInfo.InvariantCulture);
        var x = double.Parse(xStr, NumberStyles.Float, CultureInfo.InvariantCulture);
        return Operators switch
        {
            "+" => x + y,
            "-" => x - y,
            "*" => x * y,
            "/" => x / y,
            _ => 0d,
        };
    }
}
