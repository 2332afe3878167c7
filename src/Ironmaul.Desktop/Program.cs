/*
 * Turns the command line into an exit code: 2 for bad arguments, 0 after usage or version,
 * otherwise whatever GameHost.Run returns.
 */
using Ironmaul.Desktop;

if (!CommandLine.Parse(args, out var options, out var error))
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.Out.WriteLine($"Ironmaul {Ironmaul.Game.GameVersion.Text}");
    return 0;
}

return GameHost.Run(options, Ironmaul.Game.GameCatalogue.Create());
