using Zelvaro.Tools;

// The reliability runs: long forms of what ./test checks briefly. See tools/README or --help.
return ToolCommands.Run(args, Console.Out);
