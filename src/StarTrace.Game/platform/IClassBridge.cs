namespace StarTrace.Game.Platform;

/// <summary>
/// The platform's bridge to its own classes, reached by full class name (on Android, the system's Java classes).
/// Every call may throw: a class, field or method the platform does not have is an error of the caller's.
/// </summary>
public interface IClassBridge
{
    IBridgeClass GetClass(string fullName);

    /// <summary>A new object of the class, made with these arguments.</summary>
    IBridgeObject NewObject(string className, params object?[] args);
}

/// <summary>A class of the platform.</summary>
public interface IBridgeClass
{
    /// <summary>A static field's value: a text, or an object of the platform (<see cref="IBridgeObject"/>).</summary>
    T GetStatic<T>(string field);
}

/// <summary>An object of the platform.</summary>
public interface IBridgeObject
{
    /// <summary>Calls a method and takes its result: a text, a number, or an object of the platform.</summary>
    T Call<T>(string method, params object?[] args);

    /// <summary>Calls a method that has no result.</summary>
    void Call(string method, params object?[] args);
}
