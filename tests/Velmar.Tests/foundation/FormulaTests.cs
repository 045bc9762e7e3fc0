/*
 * Pins down two separate expression evaluators. FormulaStringFx works in float, knows variables
 * and powers, and tends to answer 0 where it cannot compute; Algorithm works in double with the
 * four basic operators and throws on malformed input. The same text can therefore differ between
 * them: "2*-3" is 0 in the first and -6 in the second. AlgorithmHelper supplies operator ranking
 * and single operations, and is tested directly.
 */
using Calculator;

namespace Velmar.Tests.foundation;

public class FormulaTests
{
    /// <summary>
    /// Equal operators group from the left, powers included: 2^3^2 is 8^2 = 64. A sign counts at
    /// the start or after an opening parenthesis, but not after an operator. Whitespace and commas
    /// are dropped, so "a,tk" reads as atk. Names ignore case: 100*1.5 + 3^2 = 159.
    /// </summary>
    [Theory]
    [InlineData("2+3*4", 14f)]
    [InlineData("(1+2)*3", 9f)]
    [InlineData("2^3^2", 64f)]
    [InlineData("-3+5", 2f)]
    [InlineData("(-3)*2", -6f)]
    [InlineData("1/3*3", 0.9999999f)]
    [InlineData("5/0", 0f)]
    [InlineData("2*-3", 0f)]
    [InlineData("ATK*1.5+lv^2", 159f)]
    [InlineData("", 0f)]
    [InlineData("atk", 100f)]
    [InlineData(" 2 *\t(1 +\n1) ", 4f)]
    [InlineData("a,tk+1", 101f)]
    [InlineData("((2+1)*(1+1))^2", 36f)]
    [InlineData("8-3-2", 3f)]
    [InlineData("(+3)*2", 6f)]
    [InlineData("+2*3", 6f)]
    [InlineData("8/4/2", 1f)]
    public void FormulaStringFx_values(string formula, float expected)
    {
        var f = new FormulaStringFx(formula);
        var vars = new Dictionary<string, float> { ["atk"] = 100f, ["LV"] = 3f };
        Assert.Equal(expected, f.GetData(vars));
        // The parsed formula is left as it was, so it evaluates again with other values.
        Assert.Equal(expected, f.GetData(vars));
        Assert.Equal(formula, f.lastFormatString);
    }

    [Fact]
    public void FormulaStringFx_takes_new_variable_values_and_refuses_names_that_differ_only_in_case()
    {
        var f = new FormulaStringFx("hp*2");
        Assert.Equal(10f, f.GetData(new Dictionary<string, float> { ["HP"] = 5f }));
        Assert.Equal(0.5f, f.GetData(new Dictionary<string, float> { ["hp"] = 0.25f }));
        // Since case is ignored, hp and HP would be the same variable with two values.
        Assert.Throws<ArgumentException>(() => f.GetData(new Dictionary<string, float> { ["hp"] = 1f, ["HP"] = 2f }));
    }

    [Fact]
    public void FormulaStringFx_priorities_grow_by_four_per_parenthesis()
    {
        var f = new FormulaStringFx("(a+(b*c))");
        // Each parenthesis level adds 4; on top of that + adds 1 and * adds 2, while operands add
        // nothing. Inside two levels * gets 8 + 2 = 10, above the outer + at 4 + 1 = 5, so it is
        // worked out first.
        Assert.Equal(new[] { (4, "a"), (5, "+"), (8, "b"), (10, "*"), (8, "c") }, f.formulaNodeList.Select(n => (n.Key, n.Value)));
    }

    /// <summary>
    /// A minus after an operator is read as a sign, so 5--3 is 8. Division by zero follows double
    /// arithmetic and gives infinity.
    /// </summary>
    [Theory]
    [InlineData("1+2*3", 7d)]
    [InlineData("8-3-2", 3d)]
    [InlineData("2*(3+4)", 14d)]
    [InlineData("2*-3", -6d)]
    [InlineData("5--3", 8d)]
    [InlineData("-5+3", -2d)]
    [InlineData("10/4", 2.5d)]
    [InlineData("1/0", double.PositiveInfinity)]
    [InlineData("1/3*3", 0.999999999999999d)]
    [InlineData(" (1 + 2) * (3 - 1) ", 6d)]
    public void Calculate_values(string expr, double expected) => Assert.Equal(expected, new Algorithm().Calculate(expr));

    /// <summary>
    /// A lone number fails too, even in parentheses: at least one operator is needed. The kind of
    /// exception is left open.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("(5)")]
    [InlineData("")]
    [InlineData("1+2)")]
    [InlineData("1+x")]
    [InlineData("*")]
    public void Calculate_fails_on_malformed_expressions(string expr) =>
        Assert.ThrowsAny<Exception>(() => new Algorithm().Calculate(expr));

    [Fact]
    public void AlgorithmHelper_rules()
    {
        Assert.False(AlgorithmHelper.IsASameOrHeigherThanB("(", "+"));
        // Plus and minus share a rank, so "same or higher" holds between them and "higher" does
        // not.
        Assert.True(AlgorithmHelper.IsASameOrHeigherThanB("-", "+"));
        Assert.False(AlgorithmHelper.IsAHeigherThanB("-", "+"));
        Assert.True(AlgorithmHelper.IsAHeigherThanB("*", "+"));
        Assert.All(new[] { "+", "-", "*", "/", "(", ")" }, op => Assert.True(AlgorithmHelper.IsOperator(op)));
        Assert.False(AlgorithmHelper.IsOperator("^"));
        Assert.False(AlgorithmHelper.IsOperator("1"));
        Assert.Equal("传入的字符不是合法的运算符。", Assert.ThrowsAny<Exception>(() => AlgorithmHelper.IsAHeigherThanB("%", "+")).Message);
        // The second argument is the left operand: this is 2 - 3, not 3 - 2. An operator that
        // cannot be applied, such as "(", gives 0.
        Assert.Equal(-1d, AlgorithmHelper.Evaluate("3", "2", "-"));
        Assert.Equal(0d, AlgorithmHelper.Evaluate("3", "2", "("));
        Assert.Throws<NotImplementedException>(() => ((IAlgorithm)new Algorithm()).GetAlgorithmName());
    }
}
