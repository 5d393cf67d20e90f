/*
 * Applies the sleep timeout and the frame rate to the host world's display when CreateComponent
 * runs; Initializer.HostObject must be set by then, because the display is reached through it.
 */
using System.Text.Json.Serialization;
using Engine.Platform;

namespace Corvel;

[RegisterModule("Screen Settings")]
public sealed class ScreenSettings : InitModule
{
    public bool setFrameRateAutomatically;

    [JsonConverter(typeof(JsonNumberEnumConverter<AllowedFrameRates>))]
    public AllowedFrameRates defaultFrameRate = AllowedFrameRates.Rate60;

    [JsonConverter(typeof(JsonNumberEnumConverter<AllowedFrameRates>))]
    public AllowedFrameRates batterySaveFrameRate = AllowedFrameRates.Rate30;

    public int sleepTimeout = DisplayInfo.NeverSleep;

    public override string ModuleName => "Screen Settings";

    public override void CreateComponent()
    {
        var display = Initializer.HostObject!.World.Display;
        display.SleepTimeout = sleepTimeout;
        display.TargetFrameRate = TargetFrameRate(display);
    }

    /// <summary>The display's own rate in whole frames (60000/1001 gives 59) when asked and known, else the default.</summary>
    public int TargetFrameRate(DisplayInfo display)
    {
        // Both parts of the fraction must be non-zero: a zero denominator cannot be divided by,
        // and a zero numerator would give a target of 0 frames. In either case defaultFrameRate is
        // used.
        if (setFrameRateAutomatically && display.RefreshNumerator != 0 && display.RefreshDenominator != 0)
        {
            return (int)(display.RefreshNumerator / display.RefreshDenominator);
        }
        return (int)defaultFrameRate;
    }
}
