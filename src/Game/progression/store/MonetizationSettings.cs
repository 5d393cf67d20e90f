using System.Text.Json;
using Engine;
using Engine.Content;

namespace Corvel.IAPStore;

/// <summary>The monetization settings asset: the store's items and what its page shows of them.</summary>
public sealed class MonetizationSettings
{
    public bool verboseLogging;
    public IAPSettings? iapSettings;
    public StoreOfferData?[] offers = [];
    public TimerOfferData?[] timerOffers = [];

    /// <summary>Reads the settings file; none (with the reason logged) when it is missing or cannot be read.</summary>
    public static MonetizationSettings? Load(World world, string relativePath)
    {
        var text = world.Content.LoadText(relativePath);
        if (text is null)
        {
            world.Log.Error($"[PurchaseCatalog]: The monetization settings \"{relativePath}\" are missing.");
            return null;
        }
        try
        {
            var settings = JsonSerializer.Deserialize(text, ContentJsonOptions.Options.For<MonetizationSettings>());
            if (settings is null) return null;
            settings.offers ??= [];
            settings.timerOffers ??= [];
            foreach (var timer in settings.timerOffers)
            {
                if (timer is { timerDurationInMinutes: < 0 }) throw new JsonException($"the free offer \"{timer.saveID}\" has a negative timerDurationInMinutes.");
            }
            return settings;
        }
        catch (JsonException e)
        {
            world.Log.Error($"[PurchaseCatalog]: {relativePath} cannot be read: {e.Message}");
            return null;
        }
    }
}
