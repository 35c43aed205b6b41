namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>
/// A field binding read from a scene or template file: sets a public field or settable property to a parsed value.
/// It knows where it was written, for messages.
/// </summary>
internal sealed class MemberBinding : FieldBinding
{
    public required BindingSite Site { get; init; }
    public required BoundMember Member { get; init; }
    public required FieldValue Value { get; init; }

    public override void Apply(Component target, BuildContext context)
    {
        var value = Value.Make(target, context, Site);
        try
        {
            Member.Set(target, value);
        }
        catch (Exception e) when (e is not SceneFileException)
        {
            throw new SceneFileException($"{Site.File}: {target.Object.Path}: {Site.Member}: {e.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>Checks the value's references against the parsed tree.</summary>
    public void Check(ReferenceScope scope) => Value.Check(scope, Site);
}
