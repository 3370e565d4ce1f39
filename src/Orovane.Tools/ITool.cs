using System.CommandLine;

namespace Orovane.Tools;

/// <summary>One sub-command of the tools program. Implementations are found by reflection.</summary>
public interface ITool
{
    /// <summary>The first word on the command line ("simulate", "prefs", ...).</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>
    /// The command named <see cref="Name"/>: its options and arguments, and the action that runs it and
    /// returns the exit code. An action throws <see cref="ArgumentException"/> for a usage error (exit code 2).
    /// </summary>
    Command CreateCommand();

    /// <summary>Whether --help anywhere in the tool shows one page for all of its verbs (each written out) rather than the verb's own.</summary>
    bool OneHelpPage => false;

    /// <summary>The usage error for a word on the command line that none of the command's options or arguments takes.</summary>
    string UnknownWord(Command command, string word) => ToolsCli.UnknownWord(command, word);
}
