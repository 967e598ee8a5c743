/*
 * Names the feedback kinds a haptic tap can ask for.
 */
namespace Pelloran.Engine.Services.Haptics;

public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }
