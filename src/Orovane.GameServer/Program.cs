/*
 * Sets the invariant culture, then exits with the command line's result.
 */
using System.Globalization;
using Orovane.GameServer.Cli;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
return await GameServerCli.RunAsync(args);
