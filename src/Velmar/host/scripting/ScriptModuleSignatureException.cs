/// <summary>The script module was refused: its signature is missing or does not hold under the trusted key.</summary>
public sealed class ScriptModuleSignatureException : Exception
{
    public ScriptModuleSignatureException(string message) : base(message) { }
}
