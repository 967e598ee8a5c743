using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>A named factory that builds a fresh object tree; "copying a template" runs it.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    /// <param name="name">Template name, used in messages and lookups.</param>
    /// <param name="build">Builds the tree; the root's active flag is the copy's active flag.</param>
    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("Instantiate needs a running EngineHost");
        GameObject root;
        host.SuspendWake();
        try
        {
            root = _build();
            root.SourceTemplate = this;
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            host.ResumeWake();
        }
        return root;
    }

    public override string ToString() => $"Template({Name})";
}
