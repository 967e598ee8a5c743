/*
 * Lists tracking permission states; an unset value means NotDetermined.
 */
namespace Pelloran.Engine.Services;

public enum TrackingAuthorization { NotDetermined, Restricted, Denied, Authorized }
