using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Orovane.Tools;

/// <summary>
/// The tools program's command line: one command per tool, help generated from their definitions.
/// Exit codes: what the tool returns, 0 for help, 2 for a usage error (written as "tool: message").
/// </summary>
internal static class ToolsCli
{
    public const string ProgramName = "Orovane.Tools";

    // No response files or bundled short options: every word is read as it is written.
    private static readonly ParserConfiguration Parsing = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    /// <summary>Every tool, in the order the help lists them; a new tool is added here.</summary>
    public static IReadOnlyList<ITool> All() =>
    [
        new DropTool(),
        new HistoryTool(),
        new LoadTool(),
        new ParSheetTool(),
        new PrefsTool(),
        new PushTool(),
        new SimulateTool(),
        new SoundsTool(),
    ];

    public static int Run(string[] args, IReadOnlyList<ITool> tools, TextWriter output, TextWriter error)
    {
        var root = new Command(ProgramName, "support and developer commands for Orovane Slots (each command takes --help)")
        {
            new HelpOption("--help", "-h") { Description = "show this help" },
        };
        var owners = new Dictionary<Command, ITool>();
        foreach (var tool in tools)
        {
            var command = tool.CreateCommand();
            root.Subcommands.Add(command);
            owners[command] = tool;
        }
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };

        int Help(Command asked, int code)
        {
            var page = asked;
            if (ToolOf(asked, owners) is { OneHelpPage: true } tool)
            {
                // One page for the whole tool: each of its verbs written out under its summary.
                page = owners.Single(o => o.Value == tool).Key;
                var verbs = page.Subcommands.Where(c => !c.Hidden).Select(v => "  " + ToolArgs.Synopsis(page, v));
                page.Description = tool.Summary + "\n\n" + string.Join("\n", verbs);
            }
            var text = new StringWriter();
            root.Parse([.. PathOf(page), "--help"], Parsing).Invoke(new InvocationConfiguration { Output = text });
            // The generated columns pad their lines with blanks at the end.
            foreach (var line in text.ToString().TrimEnd().Split('\n')) output.WriteLine(line.TrimEnd());
            output.WriteLine();
            return code;
        }

        var helpWords = AddHelpWords(root);
        // Without a command: the list of commands, and the run is a usage error.
        root.SetAction(_ => Help(root, 2));

        var parse = root.Parse(args, Parsing);
        if (parse.Action is HelpAction) return Help(parse.CommandResult.Command, 0);
        if (helpWords.Contains(parse.CommandResult.Command)) return Help(parse.CommandResult.Command.Parents.OfType<Command>().First(), 0);
        var owner = ToolOf(parse.CommandResult.Command, owners);
        if (owner is null)
        {
            if (parse.UnmatchedTokens.Count == 0) return parse.Invoke(config);
            error.WriteLine($"unknown command '{parse.UnmatchedTokens[0]}'; run with --help for the list");
            return 2;
        }
        if (UsageError(parse, owner) is { } message) return UsageError(owner, message, error);
        try
        {
            return parse.Invoke(config);
        }
        catch (ArgumentException ex)
        {
            return UsageError(owner, ex.Message, error);
        }
    }

    /// <summary>The usual messages for a word that nothing takes.</summary>
    public static string UnknownWord(Command command, string word) =>
        command.Subcommands.Any(c => !c.Hidden) ? $"unknown sub-command '{word}'"
        : word.StartsWith('-') ? $"unknown option '{word}'"
        : $"unexpected argument '{word}'";

    private static int UsageError(ITool tool, string message, TextWriter error)
    {
        error.WriteLine($"{tool.Name}: {message}");
        error.WriteLine($"run '{tool.Name} --help' for usage");
        return 2;
    }

    /// <summary>The first usage error, in the order a reader would fix them: stray words, bad values, what is missing.</summary>
    private static string? UsageError(ParseResult parse, ITool tool)
    {
        if (parse.Errors.Count == 0) return null;
        var command = parse.CommandResult.Command;
        if (parse.UnmatchedTokens.Count > 0) return tool.UnknownWord(command, parse.UnmatchedTokens[0]);

        // The options' and arguments' own readers word these.
        foreach (var e in parse.Errors)
            if (e.SymbolResult is OptionResult { IdentifierToken: not null } or ArgumentResult { Tokens.Count: > 0 })
                return e.Message;
        if (command.Action is null && command.Subcommands.Any(c => !c.Hidden))
            return $"missing sub-command ({string.Join(" or ", command.Subcommands.Where(c => !c.Hidden).Select(c => c.Name))})";
        foreach (var e in parse.Errors)
            if (e.SymbolResult is OptionResult { IdentifierToken: null, Option: { Required: true } o })
                return $"{o.Name} {o.HelpName} is required";
        foreach (var e in parse.Errors)
            if (e.SymbolResult is ArgumentResult)
                return $"{command.Name} needs {string.Join(' ', command.Arguments.Select(a => a.HelpName ?? a.Name))}";
        return parse.Errors[0].Message;
    }

    /// <summary>"help" as a word shows the help of the command it follows, as --help does.</summary>
    private static HashSet<Command> AddHelpWords(Command command, HashSet<Command>? words = null)
    {
        words ??= [];
        foreach (var sub in command.Subcommands) AddHelpWords(sub, words);
        if (command.Subcommands.Count == 0) return words;
        var word = new Command("help", "show this help") { Hidden = true };
        command.Subcommands.Add(word);
        words.Add(word);
        return words;
    }

    private static ITool? ToolOf(Command command, Dictionary<Command, ITool> owners)
    {
        for (Command? c = command; c is not null; c = c.Parents.OfType<Command>().FirstOrDefault())
            if (owners.TryGetValue(c, out var tool)) return tool;
        return null;
    }

    private static List<string> PathOf(Command command)
    {
        var path = new List<string>();
        for (Command? c = command; c?.Parents.OfType<Command>().FirstOrDefault() is { } parent; c = parent) path.Insert(0, c.Name);
        return path;
    }
}
