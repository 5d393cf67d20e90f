using System.Text.Json.Serialization;
using Engine;

namespace Corvel;

/// <summary>How a currency drops on the road: the coin template, its pick-up sound and the pool of dropped coins.</summary>
public sealed class CurrencyData
{
    public bool displayAlways;

    [JsonPropertyName("dropTemplate")]
    public string dropTemplateName = "";

    [JsonIgnore]
    public Template? dropTemplate;
    public string pickUpSound = "";

    private Pool? dropPool;

    [JsonIgnore]
    public Pool? DropPool => dropPool;

    public void Init(Currency currency, World world)
    {
        dropTemplate ??= world.Templates.Find(dropTemplateName);
        dropPool = new Pool(world, dropTemplate, currency.currencyType + " Drop") { capSize = false };
    }
}
