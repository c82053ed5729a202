using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Ads;

/// <summary>
/// The house ad's full-screen panel: the advertised app's picture, which opens its store page, and the close
/// control, which comes alive two seconds after the ad is shown. Hidden until a house ad is up.
/// </summary>
public sealed class HouseAdPanel : Component
{
    public const string ObjectName = "HouseAd";

    private HouseAdController house = null!;
    private Button close = null!;

    public static void Build(Device device, HouseAdController house)
    {
        var root = AdScreen.Create(device, ObjectName);
        var picture = AdScreen.Picture(root, null);
        picture.RaycastTarget = true;
        picture.Owner.AddComponent<Button>().AddListener(house.openAppStore);
        AdScreen.AdMark(root);
        var panel = root.AddComponent<HouseAdPanel>();
        panel.house = house;
        panel.close = AdScreen.CloseButton(root, house.closeAd);
        var hint = Label(root, "StoreHint", "Tap the picture to open its store page", root.Size.X / 2, root.Size.Y - 70, 900, 60, 36, Color32.White);
        hint.OutlineColor = ArtPalette.Ink;
        house.adView = picture;
        house.loadingPanel = root;
        root.SetActive(false);
    }

    protected override void OnEnable() => Owner.BringToFront();

    protected override void Update() => close.Interactable = house.canPushButtons;
}
