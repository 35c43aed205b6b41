using System.Reflection;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>A field binding read from a scene or template file; it knows where it was written, for messages.</summary>
internal abstract class FileBinding : FieldBinding
{
    public required BindingSite Site { get; init; }

    /// <summary>Checks the binding's references against the parsed tree.</summary>
    public abstract void Check(ReferenceScope scope);
}

/// <summary>Sets a public field or settable property.</summary>
internal sealed class MemberBinding : FileBinding
{
    public required MemberInfo Member { get; init; }
    public required FieldValue Value { get; init; }

    public override void Apply(Component target, BuildContext context)
    {
        var value = Value.Make(target, context, Site);
        try
        {
            if (Member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)Member).SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        catch (Exception e) when (e is not SceneFileException)
        {
            throw new SceneFileException($"{Site.File}: {target.Object.Path}: {Site.Member}: {e.GetType().Name}: {e.Message}", e);
        }
    }

    public override void Check(ReferenceScope scope) => Value.Check(scope, Site);
}

/// <summary>One entry of a button's click list: a public method of a component kind on the target object, with an optional fixed argument.</summary>
internal sealed class ClickHandler
{
    public required ObjectReference Target { get; init; }
    public required MethodInfo Method { get; init; }
    public FieldValue? Argument { get; init; }
}

/// <summary>A button's "onClick": each handler becomes a listener of <see cref="Button.Click"/>, in file order.</summary>
internal sealed class ClickBinding : FileBinding
{
    public required IReadOnlyList<ClickHandler> Handlers { get; init; }

    public override void Apply(Component target, BuildContext context)
    {
        var button = (Button)target;
        for (int i = 0; i < Handlers.Count; i++)
        {
            var h = Handlers[i];
            var site = ItemSite(i);
            var receiver = (Component)h.Target.Make(target, context, site)!;
            object?[]? args = h.Argument == null ? null : new[] { h.Argument.Make(target, context, site) };
            var method = h.Method;
            button.Click.AddListener(() =>
            {
                // A destroyed receiver counts as absent; its handler is not called.
                if (!receiver.IsAlive) return;
                method.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null);
            });
        }
    }

    public override void Check(ReferenceScope scope)
    {
        for (int i = 0; i < Handlers.Count; i++)
        {
            Handlers[i].Target.Check(scope, ItemSite(i));
            Handlers[i].Argument?.Check(scope, ItemSite(i));
        }
    }

    private BindingSite ItemSite(int index) => Site with { Member = $"{Site.Member} item {index}" };
}
