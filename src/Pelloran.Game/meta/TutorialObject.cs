namespace Pelloran.Meta;

/// <summary>Tags a scene object for the tutorials; nothing reads it yet.</summary>
public sealed class TutorialObject : Behaviour
{
    public TutorialObjectType ObjectType { get; set; }
}
