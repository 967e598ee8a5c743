namespace Pelloran.Engine.Cameras;

/// <summary>How a switch of live virtual camera moves the camera.</summary>
public enum CameraBlendStyle { Cut, Linear, EaseInOut, EaseIn, EaseOut, HardIn, HardOut }

/// <summary>A blend style over a time in scaled seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Time)
{
    /// <summary>Blend used when a scene sets none.</summary>
    public static CameraBlend Default => new(CameraBlendStyle.EaseInOut, 1f);

    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>Eased weight of the new camera at linear progress t in 0..1.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3 - 2 * t),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1 - (1 - t) * (1 - t),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1 - (1 - t) * (1 - t) * (1 - t),
            _ => t,
        };
    }

    /// <summary>True when the switch takes no time.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0;
}

/// <summary>A blend for switches from one named virtual camera to another; "any" matches every name.</summary>
public sealed record CustomCameraBlend(string From, string To, CameraBlend Blend);

/// <summary>The brain's custom blends, searched exact first, then ("any", to), then (from, "any").</summary>
public sealed class CameraBlendSettings
{
    /// <summary>The name that matches every camera.</summary>
    public const string AnyCamera = "any";

    public List<CustomCameraBlend> Blends { get; } = new();

    /// <summary>The blend for a switch, or null when none matches.</summary>
    public CameraBlend? Find(string from, string to)
    {
        foreach (var b in Blends) if (b.From == from && b.To == to) return b.Blend;
        foreach (var b in Blends) if (b.From == AnyCamera && b.To == to) return b.Blend;
        foreach (var b in Blends) if (b.From == from && b.To == AnyCamera) return b.Blend;
        return null;
    }
}
