namespace Zelvaro.Game;

/// <summary>
/// The engine's bridge to the phone's Java classes, reduced to what the game uses: look up a class,
/// create an object, read static fields and call methods by name. Values crossing the bridge are
/// strings, numbers, booleans, null or other bridge objects. A desktop build installs a stand-in
/// that understands the few Android classes the game talks to.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The class with this fully qualified Java name.</summary>
    IJavaClass Class(string className);

    /// <summary>A new instance of the class, built with the given constructor arguments.</summary>
    IJavaObject New(string className, params object?[] args);
}

/// <summary>A Java class seen through the bridge: its static fields and static methods.</summary>
public interface IJavaClass
{
    string Name { get; }

    object? GetStatic(string field);

    object? CallStatic(string method, params object?[] args);
}

/// <summary>A Java object seen through the bridge.</summary>
public interface IJavaObject
{
    string ClassName { get; }

    /// <summary>Calls an instance method; the result is what the method returned (null for void).</summary>
    object? Call(string method, params object?[] args);
}
