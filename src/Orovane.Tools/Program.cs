/*
 * Runs ToolsCli under the invariant culture, so number formats ignore machine settings.
 */
using System.Globalization;
using Orovane.Tools;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

return ToolsCli.Run(args, ToolsCli.All(), Console.Out, Console.Error);
