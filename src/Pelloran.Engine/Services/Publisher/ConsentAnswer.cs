/*
 * Names how consent is settled: by asking, or already decided.
 */
namespace Pelloran.Engine.Services.Publisher;

public enum ConsentAnswer { Interactive, Granted, Denied }
