using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>The template of one dialog.</summary>
public sealed class DialogSettings
{
    public const string ResourceFolder = "Dialog/";

    public DialogSettings(Template dialog)
    {
        Dialog = dialog ?? throw new ArgumentNullException(nameof(dialog));
    }

    public Template Dialog { get; }

    /// <summary>A new copy of the dialog in the scene, hidden, and its component of type T.</summary>
    public T GetDialog<T>() where T : class
    {
        var copy = EngineObject.Instantiate(Dialog);
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"dialog template '{Dialog.Name}' has no {typeof(T).Name}");
    }

    /// <summary>The settings registered at "Dialog/" + name, next frame; null when that resource is not dialog settings.</summary>
    public static Task<DialogSettings?> Load(string dialogName) => Resources.LoadAsync<DialogSettings>(ResourceFolder + dialogName);
}
