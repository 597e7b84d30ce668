/*
 * Lists the states ConsentService derives from its settings and remembered answer.
 */
namespace RescueStation.Platform;

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }
