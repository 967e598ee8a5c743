namespace Pelloran.Engine.Services.Native;

/// <summary>Platform names the simulated Android device answers to.</summary>
public static class AndroidNames
{
    /// <summary>The engine's player class on Android; its static field holds the running activity.</summary>
    public const string PlayerClass = "org.pelloran.engine.PelloranPlayer";
    public const string CurrentActivity = "currentActivity";

    public const string BuildVersion = "android.os.Build$VERSION";
    public const string Context = "android.content.Context";
    public const string DisplayMetrics = "android.util.DisplayMetrics";
    public const string Locale = "java.util.Locale";
    public const string AlertBuilder = "android.app.AlertDialog$Builder";
    public const string OnClickListener = "android.content.DialogInterface$OnClickListener";
    public const string VibrationEffect = "android.os.VibrationEffect";
    public const string CreateWaveformSignature = "([JI)Landroid/os/VibrationEffect;";
    public const string VibrateEffectSignature = "(Landroid/os/VibrationEffect;)V";

    /// <summary>The alert's positive and negative button ids, as the click listener receives them.</summary>
    public const int ButtonPositive = -1;
    public const int ButtonNegative = -2;
}
