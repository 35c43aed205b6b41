using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>One entry of a click list: a public method of a component kind on the target object, with an optional fixed argument.</summary>
internal sealed class ClickHandler
{
    public required ObjectReference Target { get; init; }
    public required BoundHandler Method { get; init; }
    public FieldValue? Argument { get; init; }
}

/// <summary>A click list such as a button's "onClick": a new <see cref="ClickEvent"/> for each build, its handlers in file order.</summary>
internal sealed class ClickListValue(IReadOnlyList<ClickHandler> handlers) : FieldValue
{
    public override object? Make(Component holder, BuildContext context, BindingSite site)
    {
        var click = new ClickEvent(holder);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            var item = ItemSite(site, i);
            var receiver = (Component)h.Target.Make(holder, context, item)!;
            object?[]? args = h.Argument == null ? null : new[] { h.Argument.Make(holder, context, item) };
            var method = h.Method;
            click.AddListener(() =>
            {
                // A destroyed receiver counts as absent; its handler is not called.
                if (!receiver.IsAlive) return;
                method.Call(receiver, args);
            });
        }
        return click;
    }

    public override void Check(ReferenceScope scope, BindingSite site)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            handlers[i].Target.Check(scope, ItemSite(site, i));
            handlers[i].Argument?.Check(scope, ItemSite(site, i));
        }
    }
}
