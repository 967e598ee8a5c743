namespace Pelloran.Engine.Scenes;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    internal Scene(string name) { Name = name; }

    public string Name { get; }
    internal readonly List<GameObject> Roots = new();

    /// <summary>The root objects, in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => Roots;

    public override string ToString() => $"Scene({Name})";
}
