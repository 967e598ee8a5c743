/*
 * Lists the consent answers, with Interactive as the enum's default value.
 */
namespace Pelloran.Engine.Services;

public enum ConsentAnswer { Interactive, Granted, Denied }
