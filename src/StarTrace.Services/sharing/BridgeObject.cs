namespace StarTrace.Services.Sharing;

/// <summary>An object of the desktop bridge; its methods are called by name.</summary>
public abstract class BridgeObject
{
    public abstract object? Call(string method, object?[] args);

    private protected BridgeException NoMethod(string method, object?[] args) =>
        new($"'{GetType().Name}' has no method '{method}' taking {args.Length} argument(s) of these kinds");
}
