// Runs the launcher once standard output and error have somewhere to go; its result becomes the
// exit code.
return Zelvaro.Desktop.Hosting.WindowsConsole.Run(args, Zelvaro.Desktop.Hosting.Launcher.Run);
