namespace Common;

/// <summary>The client platform; its number goes into the device info and the configuration request.</summary>
public enum CustomPlatform
{
    PC = 0,
    Android = 1,
    iOS = 2,
    WebGL = 3,
    Unknown = 9,
}
