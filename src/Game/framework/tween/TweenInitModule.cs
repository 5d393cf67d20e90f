/*
 * Sets up tweening in one call to CreateComponent. It takes the Tween component from the start-up
 * object, adding one if there is none, and initialises it with the configured counts. It then
 * joins the configured easings with those from an optional content file and hands them to Ease in
 * a single list.
 */
namespace Corvel;

/// <summary>Starts the tween service on the start-up object and registers the custom easings.</summary>
[RegisterModule("Tween", true, 800)]
public sealed class TweenInitModule : InitModule
{
    public List<CustomEasingFunction> customEasingFunctions = new();

    /// <summary>Content path of a list of further custom easings (see <see cref="CustomEasingFunction.LoadAll"/>); none when empty.</summary>
    public string? customEasingsFile;

    public int tweensFrameCount = 300;

    public int tweensPhysicsStepCount = 30;

    public int tweensLateFrameCount = 0;

    public bool verboseLogging;

    public override string ModuleName => "Tween";

    public override void CreateComponent()
    {
        var host = Initializer.HostObject ?? throw new InvalidOperationException("The tween service needs the start-up object, and there is none.");
        var world = host.World;
        // An existing component is reused, so a repeated call does not add a second one.
        var tween = host.GetComponent<Tween>() ?? host.AddComponent<Tween>();
        tween.Init(tweensFrameCount, tweensPhysicsStepCount, tweensLateFrameCount, false);

        // A copy, so that easings loaded from the file do not pile up in the configured list.
        var easings = new List<CustomEasingFunction?>(customEasingFunctions);
        if (!string.IsNullOrEmpty(customEasingsFile))
        {
            var json = world.Content.LoadText(customEasingsFile);
            // A missing file is only logged; the configured easings are still registered below.
            if (json is null) world.Log.Error($"[Tween]: The custom easings file \"{customEasingsFile}\" was not found.");
            else easings.AddRange(CustomEasingFunction.LoadAll(json, world.Log, customEasingsFile));
        }
        Ease.Init(easings, world.Log);
    }
}
