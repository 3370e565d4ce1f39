using System.Globalization;
using System.Reflection;
using Orovane.Tools;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var tools = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(ITool).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (ITool)Activator.CreateInstance(t)!)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine("Orovane.Tools: support and developer commands for Orovane Slots");
    Console.WriteLine();
    Console.WriteLine("usage: Orovane.Tools <command> [options]   (each command takes --help)");
    Console.WriteLine();
    foreach (var t in tools) Console.WriteLine($"  {t.Name,-12} {t.Summary}");
    return args.Length == 0 ? 2 : 0;
}

var tool = tools.FirstOrDefault(t => t.Name == args[0]);
if (tool is null)
{
    Console.Error.WriteLine($"unknown command '{args[0]}'; run with --help for the list");
    return 2;
}
try
{
    return tool.Run(args[1..]);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine($"{tool.Name}: {ex.Message}");
    return 2;
}
