namespace NorvikSDK;

/// <summary>A subscriber of the bridge's events: the event's name and its payload, one JSON object's text.</summary>
public delegate void SdkEventHandler(string eventName, string payloadJson);
