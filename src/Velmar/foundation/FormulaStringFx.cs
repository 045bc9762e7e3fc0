using System.Globalization;
using System.Text;

/// <summary>
/// A formula with named variables, + - * / ^ and parentheses, parsed once and evaluated in single precision
/// as often as needed. Each level of parentheses adds <see cref="priorityMax"/> to the priorities inside
/// it; operators of one priority apply from left to right, "^" included. Every intermediate result passes
/// through its 7-digit text, which fixes the precision.
/// </summary>
public class FormulaStringFx
{
    public const int priorityMax = 4;

    public List<FormulaNode> formulaNodeList = new();
    public string lastFormatString;

    public FormulaStringFx(string formatString)
    {
        lastFormatString = formatString ?? "";
        var text = new StringBuilder(lastFormatString.Length + 2);
        foreach (var ch in lastFormatString.ToLowerInvariant())
            if (ch is not (' ' or '\n' or '\t')) text.Append(ch);
        var s = text.ToString();
        if (s.Length > 0)
        {
            s = s.Replace("(-", "(0-").Replace("(+", "(0+");
            if (s[0] is '-' or '+') s = "0" + s;
        }
        Tokenize(s);
        var offset = 0;
        foreach (var node in formulaNodeList)
        {
            if (node.Value == "(") offset += priorityMax;
            else if (node.Value == ")") offset -= priorityMax;
            node.Key += offset;
        }
        formulaNodeList.RemoveAll(n => n.Value is "(" or ")");
    }

    private static int BasePriority(char c) => c switch
    {
        '+' or '-' => 1,
        '*' or '/' => 2,
        '^' => 3,
        '(' or ')' => 4,
        _ => 0,
    };

    private void Tokenize(string s)
    {
        var operand = new StringBuilder();
        foreach (var c in s)
        {
            if (c is '(' or ')' or '*' or '/' or '+' or '-' or '^')
            {
                FlushOperand(operand);
                formulaNodeList.Add(new FormulaNode(BasePriority(c), c.ToString()));
            }
            else if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '_')
            {
                operand.Append(c);
            }
            // Any other character counts as absent: the operand around it goes on.
        }
        FlushOperand(operand);
    }

    private void FlushOperand(StringBuilder operand)
    {
        if (operand.Length == 0) return;
        formulaNodeList.Add(new FormulaNode(0, operand.ToString()));
        operand.Clear();
    }

    private static bool IsOperator(string v) => v is "+" or "-" or "*" or "/" or "^";

    private static string Text(float f) => f.ToString("G7", CultureInfo.InvariantCulture);

    private static bool TryRead(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The formula's value with the variables of <paramref name="dict"/> (names in any case).</summary>
    public float GetData(Dictionary<string, float> dict)
    {
        var vars = new Dictionary<string, float>();
        if (dict != null)
            foreach (var (k, v) in dict) vars.Add(k.ToLowerInvariant(), v);

        var nodes = formulaNodeList.Select(n => new FormulaNode(n.Key, vars.TryGetValue(n.Value.ToLowerInvariant(), out var v) ? Text(v) : n.Value)).ToList();
        var levels = nodes.Select(n => n.Key).Where(k => k > 0).Distinct().OrderByDescending(k => k).ToList();

        foreach (var level in levels)
        {
            while (nodes.Count >= 3)
            {
                var i = nodes.FindIndex(n => n.Key == level && IsOperator(n.Value));
                if (i < 0) break;
                var left = nodes[i - 1];
                var right = nodes[i + 1];
                var result = Operate(left.Value, right.Value, nodes[i].Value);
                nodes.RemoveRange(i - 1, 3);
                nodes.Insert(i - 1, new FormulaNode(left.Key, Text(result)));
            }
        }
        if (nodes.Count == 0) return 0f;
        return TryRead(nodes[0].Value, out var value) ? value : 0f;
    }

    private static float Operate(string a, string b, string op)
    {
        if (!TryRead(a, out var x) || !TryRead(b, out var y)) return 0f;
        return op switch
        {
            "+" => x + y,
            "-" => x - y,
            "*" => x * y,
            "/" => y == 0f ? 0f : x / y,
            "^" => (float)Math.Pow(x, y),
            _ => 0f,
        };
    }

    /// <summary>Kept for callers; shows nothing.</summary>
    public void Print() { }
}
