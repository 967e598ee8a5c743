namespace Pelloran.Engine.Services.Native;

/// <summary>An explicit method signature in the platform's descriptor form, e.g. <c>([JI)Landroid/os/VibrationEffect;</c>.</summary>
public readonly record struct NativeSignature(string Text)
{
    public override string ToString() => Text;
}
