using Ombrelix.Desktop;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (HostOptionsException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(HostOptions.HelpText);
    return 0;
}
int exitCode;
using (var game = new OmbrelixGame(options))
{
    game.Run();
    exitCode = game.ExitCode;
}
AppBootstrap.StopEmbeddedServer();
return exitCode;
