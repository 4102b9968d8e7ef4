// Launcher.Run's result becomes the process exit code, 0 meaning success.
return Zelvaro.Desktop.Hosting.Launcher.Run(args);
