/*
 * Puts the desktop class bridge behind the platform's bridge interfaces. Arguments are unwrapped
 * on the way in, and results are wrapped and type-checked on the way out.
 */
using StarTrace.Services.Sharing;

namespace StarTrace.Game.Platform;

/// <summary>The class bridge over the desktop's stand-in, which knows just what sharing needs.</summary>
public sealed class DesktopBridge(DesktopClassBridge bridge) : IClassBridge
{
    public DesktopClassBridge Bridge { get; } = bridge;

    public IBridgeClass GetClass(string fullName) => new Class(Bridge.GetClass(fullName));

    public IBridgeObject NewObject(string className, params object?[] args) => new Object(Bridge.NewObject(className, Unwrap(args)));

    /// <summary>
    /// The desktop bridge must receive its own objects, not these wrappers; texts, numbers and
    /// nulls pass unchanged.
    /// </summary>
    private static object?[] Unwrap(object?[] args) => args.Select(a => a is Object o ? o.Inner : a).ToArray();

    /// <summary>
    /// Nothing is converted: a text "5" asked for as an int throws, and so does null, which matches
    /// no type.
    /// </summary>
    private static T As<T>(object? value, string what)
    {
        object? wrapped = value is BridgeObject o ? new Object(o) : value;
        return wrapped is T t ? t : throw new BridgeException($"{what} is not a {typeof(T).Name}");
    }

    private sealed class Class(BridgeClass inner) : IBridgeClass
    {
        public T GetStatic<T>(string field) => As<T>(inner.GetStatic(field), $"the static field '{field}' of '{inner.Name}'");
    }

    private sealed class Object(BridgeObject inner) : IBridgeObject
    {
        public BridgeObject Inner { get; } = inner;

        public T Call<T>(string method, params object?[] args) => As<T>(Inner.Call(method, Unwrap(args)), $"the result of '{method}'");

        /// <summary>
        /// The result is discarded unchecked, so a null one does not throw here.
        /// </summary>
        public void Call(string method, params object?[] args) => Inner.Call(method, Unwrap(args));
    }
}
