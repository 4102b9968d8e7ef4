namespace Zelvaro.Desktop.Hosting;

/// <summary>The game cannot start as asked (an unknown level, no display, ...); the message says why.</summary>
public sealed class HostStartException(string message) : Exception(message);
