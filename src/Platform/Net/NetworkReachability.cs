namespace Platform.Net;

/// <summary>How the internet can be reached, as the device reports it.</summary>
public enum NetworkReachability { NotReachable, ViaCarrierDataNetwork, ViaLocalAreaNetwork }
