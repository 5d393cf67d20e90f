using Corvel;
using Engine.UI;

namespace Game.Tests.Framework.UIAnimation;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class UICanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 0f)]   // the reference shape: width
    [InlineData(1080, 2400, 0f)] // a tall phone: width, so nothing is cut at the sides
    [InlineData(1920, 1080, 1f)] // a landscape window: height, so nothing is cut at the bottom
    [InlineData(0, 0, 0f)]
    public void Windows_wider_than_the_reference_match_height_and_narrower_ones_width(int width, int height, float match)
    {
        var scaler = new CanvasScaler();
        Assert.Equal(match, UICanvasFit.MatchFor(scaler, width, height));
    }
}
