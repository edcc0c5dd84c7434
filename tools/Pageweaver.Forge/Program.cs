using System.CommandLine;
using Pageweaver.Forge.Commands;

var root = new RootCommand("forge: Pageweaver's content tools (packing, validating and generating books).")
{
    PackCommand.Create(),
    ValidateCommand.Create(),
    GenerateSamplesCommand.Create(),
    GenerateShelfArtCommand.Create(),
    GenerateNarrationArtCommand.Create(),
    ImportEpubCommand.Create(),
};
return root.Parse(args).Invoke();
