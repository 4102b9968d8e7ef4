using Zelvaro.Tools;

// The reliability runs: long forms of what ./test checks briefly. See "Reliability runs" in the README, or --help.
return ToolCommands.Run(args, Console.Out);
