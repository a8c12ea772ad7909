/*
 * Turns the command line into one run of the game and an exit code; bad options, version and help
 * return before logging starts.
 */
using Ombrelix.Desktop;
using Ombrelix.Engine;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (HostOptionsException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine();
    Console.Error.WriteLine(HostOptions.HelpText);
    return 2;
}
if (options.ShowVersion)
{
    Console.WriteLine(HostOptions.VersionText);
    return 0;
}
if (options.ShowHelp)
{
    Console.WriteLine(options.HelpWithLogPath);
    return 0;
}
var logFile = HostLogging.Start(options);
// Registered before the game exists, so a signal during its construction stays flagged for the
// frame loop.
using var signals = new QuitSignals();
Log.Info($"{HostOptions.VersionText} starting; data folder {options.DataFolderPath}.");
int exitCode;
// The block disposes the game before the server and log stop.
using (var game = new OmbrelixGame(options))
{
    game.Run();
    exitCode = game.ExitCode;
    game.FlushUserData();
}
AppBootstrap.StopEmbeddedServer();
Log.Info($"Ombrelix stopped (exit code {exitCode}).");
HostLogging.Stop(logFile);
return exitCode;
