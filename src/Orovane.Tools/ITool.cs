namespace Orovane.Tools;

/// <summary>One sub-command of the tools program. Implementations are found by reflection.</summary>
public interface ITool
{
    /// <summary>The first word on the command line ("simulate", "prefs", ...).</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>Runs with the arguments after the name; returns the exit code.</summary>
    int Run(string[] args);
}
