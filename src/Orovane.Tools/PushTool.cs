using Orovane.Game.Server;
using Orovane.Game.Core.Links;
using Orovane.Platform.Local;

namespace Orovane.Tools;

/// <summary>Shows the notifications the desktop game's local push service keeps for later delivery.</summary>
public sealed class PushTool : ITool
{
    public string Name => "push";
    public string Summary => "list the reminder notifications kept by the local push service";

    public int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" || args[0] != "list" || args.Length > 2)
        {
            Console.WriteLine("usage: push list FOLDER");
            Console.WriteLine("  FOLDER: a push folder of the game, or its data folder (every push folder in it is listed)");
            return args.Length > 0 && args[0] is "-h" or "--help" ? 0 : 2;
        }
        if (args.Length < 2) throw new ArgumentException("push list needs the folder");
        var folder = Path.GetFullPath(args[1]);
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"push: no folder {folder}");
            return 1;
        }
        var lines = LocalPushService.Describe(folder);
        foreach (var l in lines) Console.WriteLine(l);
        if (lines.Count == 0) Console.WriteLine("no notifications");
        return 0;
    }
}
