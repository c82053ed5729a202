using System.Collections;
using Quorrel.Desktop.Options;
using Quorrel.Engine;
using Quorrel.Game.Ads;
using Quorrel.Game.Menu;

namespace Quorrel.Desktop.Online;

/// <summary>
/// Until the menu exists, --screen opens the fortune wheel or the shop over the loading screen once the guest's
/// record has loaded. Closing it stands for returning to the menu: the menu start's house ad may show, and
/// when it is closed (or none showed) the table starts.
/// </summary>
internal sealed class ScreenBeforeTable : Component
{
    private Action seatTable = () => { };

    public static void Open(Device device, string screen, Action seatTable)
    {
        var opened = screen == DesktopOptions.WheelScreen ? FortuneWheelScreen.Open(device).Owner : ShopScreen.Open(device).Owner;
        opened.AddComponent(new ScreenBeforeTable { seatTable = seatTable });
    }

    protected override void OnDestroy()
    {
        var menuStart = Device.CreateObject("MenuStart");
        menuStart.KeepAcrossLoads();
        menuStart.AddComponent(new MenuStartHouseAd { seatTable = seatTable });
    }

    private sealed class MenuStartHouseAd : Component
    {
        public Action seatTable = () => { };

        protected override void Start() => StartCoroutine(ShowThenSeat());

        private IEnumerator ShowThenSeat()
        {
            AdsManager.LoadHouse();
            var houseAds = AdsManager.Instance.adsScript;
            if (houseAds?.www_image is { } picture) yield return Wait.Until(() => picture.isDone);
            // The house ad shows the frame after its picture is ready.
            yield return null;
            yield return null;
            if (houseAds is not null) yield return Wait.While(() => houseAds.isVisible);
            Owner.Destroy();
            seatTable();
        }
    }
}
