/// <summary>A token of a parsed formula: its priority and its text (an operator, a number or a variable).</summary>
public class FormulaNode
{
    public int Key;
    public string Value;

    public FormulaNode(int key, string value)
    {
        Key = key;
        Value = value;
    }
}
