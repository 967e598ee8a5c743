/*
 * Lists the states of tracking permission, with NotDetermined as the default.
 */
namespace Pelloran.Engine.Services.Publisher;

public enum TrackingAuthorization { NotDetermined, Restricted, Denied, Authorized }
