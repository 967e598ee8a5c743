namespace Pelloran.Core;

/// <summary>A settings asset type without fields, left from development.</summary>
public sealed class ResourcesLoader;
