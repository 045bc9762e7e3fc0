/// <summary>A command registry for a text console; names are matched without regard to case.</summary>
public class ConsoleCmdBase
{
    private readonly Dictionary<string, string> _descriptions = new();
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<string[]>> _commands = new();

    public ConsoleCmdBase()
    {
        RegistConsoleCmd("?", _ => Help(), "列出所有控制台项");
        RegistConsoleCmd("Help", _ => Help(), "列出所有控制台项");
        RegistConsoleCmd("clr", _ => { }, "");
    }

    /// <summary>Registers a command; a name registered twice is an error.</summary>
    public void RegistConsoleCmd(string sCmd, Action<string[]> cf, string sDes = "")
    {
        var key = sCmd.ToLowerInvariant();
        if (_descriptions.ContainsKey(sCmd) || _commands.ContainsKey(key))
            throw new ArgumentException("Console command registered twice: " + sCmd, nameof(sCmd));
        _descriptions.Add(sCmd, sDes);
        _order.Add(sCmd);
        _commands.Add(key, cf);
    }

    /// <summary>Runs the command named by the line's first word, handing it all the words.</summary>
    public void OnParseCmd(string scmd)
    {
        var words = scmd.Split(' ');
        var name = words[0].ToLowerInvariant();
        if (name.Length == 0) return;
        if (_commands.TryGetValue(name, out var command)) command(words);
        else log("Not registed cmd:" + name);
    }

    public string GetCmdHelp(bool bServer)
    {
        var text = "控制台命令不区分大小写。" + "\n";
        foreach (var name in _order) text += name + "\t" + _descriptions[name] + "\n";
        return text;
    }

    /// <summary>Reads lines until the input ends; a failing command is reported and the loop goes on.</summary>
    public void run()
    {
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            try
            {
                OnParseCmd(line);
            }
            catch (Exception ex)
            {
                log(">>>>>>>>\n" + ex.Message + "\n" + ex.StackTrace + "\n<<<<<<<<");
            }
        }
    }

    public void log(string sLog) => Console.Out.WriteLine(sLog);

    private void Help() => log(GetCmdHelp(false));
}
