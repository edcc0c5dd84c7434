using System.CommandLine;

var root = new RootCommand("forge: Pageweaver's content tools (packing, validating and generating books).");
return root.Parse(args).Invoke();
