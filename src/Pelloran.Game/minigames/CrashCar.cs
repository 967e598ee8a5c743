/*
 * Shows a wreck in the state its remaining cost implies and plays the repair of each group of
 * parts. Bind, run from Update on request, picks the body and looks up its parts; Crash then hides
 * the unpaid parts and shifts them outwards, and the repair methods bring them back. Tires and
 * doors are moved relative to where they stand, so Crash has to run once before their repair and
 * each slide once after it. Every repair ends with the effect and sound of Fix and the pulse of
 * DoPunch.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>
/// The wreck on a repair lot: one car body out of ten, with its tires, doors and window off or on by the share
/// paid, and the short slide-back animations each repair stage plays.
/// </summary>
public sealed class CrashCar : Behaviour
{
    /// <summary>
    /// Crash and the slide-back both use this distance with opposite signs; changing it on one side
    /// only would leave repaired parts out of place.
    /// </summary>
    public const float PartOffset = 0.25f;
    public const float SlideTime = 0.25f;
    public const float EffectRise = 3f;
    public const float PunchSize = 0.15f;
    public const float PunchTime = 0.25f;
    public const int PunchVibrato = 10;
    public const float PunchElasticity = 1f;

    internal CarType _type;
    internal Transform? _carScaler;
    internal GameObject? _window;
    internal GameObject? _doorLeft;
    internal GameObject? _doorRight;
    internal GameObject? _tireFrontLeft;
    internal GameObject? _tireFrontRight;
    internal GameObject? _tireRearLeft;
    internal GameObject? _tireRearRight;

    /// <summary>Asks for the binding step on the next frame.</summary>
    public bool ChangeEditorValue { get; set; }

    public CarType CarType => _type;

    public GameObject? Window => _window;
    public GameObject? DoorLeft => _doorLeft;
    public GameObject? DoorRight => _doorRight;
    public GameObject? TireFrontLeft => _tireFrontLeft;
    public GameObject? TireFrontRight => _tireFrontRight;
    public GameObject? TireRearLeft => _tireRearLeft;
    public GameObject? TireRearRight => _tireRearRight;

    protected override void Update()
    {
        if (ChangeEditorValue) Bind();
    }

    /// <summary>Shows the body of <see cref="CarType"/> under the scaler, hides the others, and finds its parts.</summary>
    public void Bind()
    {
        // Cleared first, so the request is spent even without a scaler and Update does not repeat
        // it each frame.
        ChangeEditorValue = false;
        if (_carScaler is null) return;
        var index = (int)_type;
        // The count leaves out one enum value. A type whose number falls outside 0 to bodies - 1
        // leaves the bodies hidden and the part fields as they were.
        var bodies = Enum.GetValues<CarType>().Length - 1;
        for (var i = 0; i < bodies && i < _carScaler.ChildCount; i++) _carScaler.GetChild(i).GameObject.SetActive(false);
        if (index < 0 || index >= bodies || index >= _carScaler.ChildCount) return;
        var body = _carScaler.GetChild(index);
        body.GameObject.SetActive(true);
        // A path the body lacks gives null, and Crash and the repairs skip such a part.
        _window = body.Find("Body/Window")?.GameObject;
        _doorLeft = body.Find("Body/Door_L")?.GameObject;
        _doorRight = body.Find("Body/Door_R")?.GameObject;
        _tireFrontLeft = body.Find("Object004")?.GameObject;
        _tireFrontRight = body.Find("Object006")?.GameObject;
        _tireRearLeft = body.Find("Object008")?.GameObject;
        _tireRearRight = body.Find("Object007")?.GameObject;
    }

    /// <summary>Sets the parts for the share paid; the moves are relative, so this runs once on a fresh copy.</summary>
    public void Crash(int currentCost, int repairCost)
    {
        var p = RepairShare.Paid(currentCost, repairCost);
        // Paid parts are only shown, since a fresh copy has them in their fitted place. Unpaid
        // ones go 0.25 outwards, left parts towards -X and right parts towards +X.
        if (RepairShare.HasTires(p)) SetActive(true, _tireFrontLeft, _tireFrontRight, _tireRearLeft, _tireRearRight);
        else
        {
            TakeOff(_tireFrontLeft, -PartOffset);
            TakeOff(_tireRearLeft, -PartOffset);
            TakeOff(_tireFrontRight, PartOffset);
            TakeOff(_tireRearRight, PartOffset);
        }
        if (RepairShare.HasDoors(p)) SetActive(true, _doorLeft, _doorRight);
        else
        {
            TakeOff(_doorLeft, -PartOffset);
            TakeOff(_doorRight, PartOffset);
        }
        // The window is only switched on or off and never shifted, so RepairWindow needs no slide.
        _window?.SetActive(RepairShare.HasWindow(p));
        _carScaler?.GameObject.SetActive(true);
    }

    public Task RepairTire(VFXStarter? vfx, CancellationToken token) =>
        SlideIn(vfx, token, (_tireFrontLeft, PartOffset), (_tireRearLeft, PartOffset), (_tireFrontRight, -PartOffset), (_tireRearRight, -PartOffset));

    /// <summary>
    /// SlideIn takes four slots; the doors fill two, and it skips the null ones.
    /// </summary>
    public Task RepairDoor(VFXStarter? vfx, CancellationToken token) =>
        SlideIn(vfx, token, (_doorLeft, PartOffset), (_doorRight, -PartOffset), (null, 0f), (null, 0f));

    public async Task RepairWindow(VFXStarter? vfx, CancellationToken token)
    {
        _window?.SetActive(true);
        Fix(vfx);
        await DoPunch(token);
    }

    /// <summary>The springy pulse of the whole wreck, cut where it stands when <paramref name="token"/> ends.</summary>
    public async Task DoPunch(CancellationToken token)
    {
        SoundController.Instance?.PlaySE(SE.RepairParts);
        await Transform.TweenPunchScale(new Vector3(PunchSize), PunchTime, PunchVibrato, PunchElasticity)
            .SetLink(GameObject)
            .ToTask(token, TweenCancelBehaviour.KillInPlace);
    }

    private async Task SlideIn(VFXStarter? vfx, CancellationToken token, (GameObject? Part, float Dx) a, (GameObject? Part, float Dx) b,
        (GameObject? Part, float Dx) c, (GameObject? Part, float Dx) d)
    {
        var parts = new[] { a, b, c, d };
        var starts = new Vector3[4];
        var ends = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            if (parts[i].Part is not { } part) continue;
            part.SetActive(true);
            // The end is measured from where the part stands now: a left tire that Crash took from
            // -1 to -1.25 slides back to -1.
            starts[i] = part.Transform.LocalPosition;
            ends[i] = starts[i] + new Vector3(parts[i].Dx, 0, 0);
        }
        var t = 0f;
        while (t < SlideTime)
        {
            // The factor 4 turns the 0.25 seconds of SlideTime into a share from 0 to 1, so 0.1
            // seconds gives 0.4. It has to change together with SlideTime.
            for (var i = 0; i < 4; i++)
                if (parts[i].Part is { } part) part.Transform.LocalPosition = Vector3.Lerp(starts[i], ends[i], t * 4f);
            await GameTask.NextFrame(token);
            t += Time.DeltaTime;
        }
        // The loop stops once t reaches SlideTime without drawing that point, so the parts are set
        // exactly on their ends here.
        for (var i = 0; i < 4; i++)
            if (parts[i].Part is { } part) part.Transform.LocalPosition = ends[i];
        Fix(vfx);
        await DoPunch(token);
    }

    private static void Fix(VFXStarter? vfx)
    {
        if (vfx is not null && vfx.IsAlive()) vfx.PlayCopyAndAutoDestroy(vfx.Transform.Position + new Vector3(0, EffectRise, 0));
        SoundController.Instance?.PlaySE(SE.RepairFix);
    }

    private static void TakeOff(GameObject? part, float dx)
    {
        if (part is null) return;
        // A relative move: a second call would push the part another 0.25 out, and one slide would
        // no longer bring it home.
        part.Transform.LocalPosition += new Vector3(dx, 0, 0);
        part.SetActive(false);
    }

    private static void SetActive(bool active, params GameObject?[] parts)
    {
        foreach (var part in parts) part?.SetActive(active);
    }
}
