namespace Zelvaro.Desktop.Driver;

/// <summary>A request the driver cannot carry out; the message becomes the reply's "error".</summary>
public class DriverError(string message) : Exception(message);
