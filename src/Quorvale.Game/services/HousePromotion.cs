// HousePromotion — one of the studio's games the house ads promote: its texts and the configured page it opens.
namespace Quorvale.Game.Services;

public sealed class HousePromotion
{
    /// <summary>The game's name; also its entry in the configured links.</summary>
    public string game = "";
    public string headline = "";
    public string tagline = "";
    public string callToAction = "SEE THE GAME";
    public string advertiser = "";
}
