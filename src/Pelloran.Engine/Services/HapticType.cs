/*
 * Names nine kinds of haptic feedback, from Selection to SoftImpact.
 */
namespace Pelloran.Engine.Services;

public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }
