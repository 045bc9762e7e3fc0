/*
 * Turns infix arithmetic text into a double in one left-to-right pass. Tokens splits the text
 * first; Calculate then pushes operands and holds each operator back until a weaker or equal one,
 * a closing parenthesis or the end forces it through Apply. AlgorithmHelper supplies the
 * priorities and the arithmetic. The stacks are local to each call, so calls share no state here.
 */
using System.Globalization;
using System.Text;

namespace Calculator;

/// <summary>
/// Evaluates + - * / with signs and parentheses on an operand stack and an operator stack. Every
/// intermediate result passes through its 15-digit text.
/// </summary>
public class Algorithm : IAlgorithm
{
    public double Calculate(string expr)
    {
        var result = "";
        var operandStack = new Stack<string>();
        var operatorStack = new Stack<string>();

        void Apply()
        {
            // The right operand was pushed last, so it pops first: 8-3 pops 3, then 8.
            var right = operandStack.Pop();
            var left = operandStack.Pop();
            var op = operatorStack.Pop();
            result = AlgorithmHelper.Evaluate(right, left, op).ToString("G15", CultureInfo.InvariantCulture);
            operandStack.Push(result);
        }

        foreach (var token in Tokens(expr))
        {
            if (!AlgorithmHelper.IsOperator(token))
            {
                operandStack.Push(token);
            }
            else if (operatorStack.Count > 0 && AlgorithmHelper.IsASameOrHeigherThanB(operatorStack.Peek(), token))
            {
                while (operatorStack.Count > 0 && AlgorithmHelper.IsASameOrHeigherThanB(operatorStack.Peek(), token)) Apply();
                // Equal priority was reduced first, which makes 8-3-2 give (8-3)-2 = 3.
                operatorStack.Push(token);
            }
            else if (token == ")" && operatorStack.Count > 0)
            {
                // For 2*(3+4) this reduces 3+4 to 7, then drops the "(", leaving * for the final
                // loop.
                do Apply();
                while (operatorStack.Peek() != "(");
                operatorStack.Pop();
            }
            else
            {
                operatorStack.Push(token);
            }
        }
        while (operatorStack.Count > 0) Apply();
        return double.Parse(result, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    string IAlgorithm.GetAlgorithmName() => throw new NotImplementedException();

    private static bool IsOperatorChar(char c) => c is '+' or '-' or '*' or '/' or '(' or ')';

    /// <summary>Operators and operands; a sign stays with the number after it.</summary>
    private static List<string> Tokens(string expr)
    {
        var s = new StringBuilder();
        // Whitespace goes first because the sign test below looks at direct neighbours.
        foreach (var c in expr ?? throw new ArgumentNullException(nameof(expr)))
            if (!char.IsWhiteSpace(c)) s.Append(c);
        var text = s.ToString();

        var tokens = new List<string>();
        var operand = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A sign follows one of + - * / and precedes a digit, or opens the text with no
            // operator or parenthesis next: 2*-3 gives 2, *, -3.
            var isSign = c is '-' or '+' && (
                (i > 0 && text[i - 1] is '+' or '-' or '*' or '/' && i + 1 < text.Length && char.IsDigit(text[i + 1])) ||
                (i == 0 && !(i + 1 < text.Length && IsOperatorChar(text[i + 1]))));
            if (IsOperatorChar(c) && !isSign)
            {
                if (operand.Length > 0) tokens.Add(operand.ToString());
                operand.Clear();
                tokens.Add(c.ToString());
            }
            else
            {
                operand.Append(c);
            }
        }
        if (operand.Length > 0) tokens.Add(operand.ToString());
        return tokens;
    }
}
