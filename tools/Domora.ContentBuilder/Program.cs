using Domora.ContentBuilder;

// The content build: "protect" writes the logic's protected values before it compiles, "program-keys"
// writes the keys the program embeds before it compiles, "pack" fills a player's output directory with
// the signed content, "keys-folder" names the folder of the keys they use. The build's targets run them all.
try
{
    var options = CommandLine.Parse(args);
    switch (options.Command)
    {
        case "protect":
            ProtectCommand.Run(options);
            break;
        case "pack":
            PackCommand.Run(options);
            break;
        case "program-keys":
            ProgramKeysCommand.Run(options);
            break;
        case "keys-folder":
            KeysFolderCommand.Run();
            break;
        default:
            throw new ArgumentException($"unknown command \"{options.Command}\"; use protect, pack, program-keys or keys-folder");
    }

    return 0;
}
catch (Exception ex) when (ex is ArgumentException or IOException or InvalidDataException)
{
    Console.Error.WriteLine("Domora.ContentBuilder: error: " + ex.Message);
    return 1;
}
