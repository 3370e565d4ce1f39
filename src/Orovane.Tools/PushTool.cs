/*
 * Builds the push command, whose list verb has LocalPushService.Describe turn a folder into lines
 * and prints them. A missing folder gives a message on standard error and code 1.
 */
using System.CommandLine;
using Orovane.Platform.Local;

namespace Orovane.Tools;

/// <summary>Shows the notifications the desktop game's local push service keeps for later delivery.</summary>
public sealed class PushTool : ITool
{
    public string Name => "push";
    public string Summary => "list the reminder notifications kept by the local push service";

    public bool OneHelpPage => true;

    public Command CreateCommand()
    {
        var folder = new Argument<string>("FOLDER")
        {
            Description = "a push folder of the game, or its data folder (every push folder in it is listed)",
        };
        var list = new Command("list", "list the notifications kept in FOLDER") { folder };
        list.SetAction(p => List(p.GetValue(folder)!));
        return new Command(Name, Summary) { list };
    }

    private static int List(string given)
    {
        // Made absolute so that the error message shows where a relative path led.
        var folder = Path.GetFullPath(given);
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"push: no folder {folder}");
            return 1;
        }
        var lines = LocalPushService.Describe(folder);
        foreach (var l in lines) Console.WriteLine(l);
        // Finding nothing is still success: the notice goes to standard output and the code stays
        // 0.
        if (lines.Count == 0) Console.WriteLine("no notifications");
        return 0;
    }
}
