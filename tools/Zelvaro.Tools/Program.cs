using Zelvaro.Tools;

// The reliability runs: long forms of what ./test checks briefly. See the README's reliability runs, or --help.
return ToolCommands.Run(args, Console.Out);
