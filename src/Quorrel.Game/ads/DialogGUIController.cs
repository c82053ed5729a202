using Quorrel.Engine;

namespace Quorrel.Game.Ads;

/// <summary>
/// Holds the house-ad controller for the whole run: the first holder of a device starts it, and a holder
/// built again by a later scene removes itself, so the record is fetched once per run.
/// </summary>
public sealed class DialogGUIController : Component
{
    /// <summary>The object carrying the <see cref="HouseAdController"/>.</summary>
    public ScreenObject? Other;

    /// <summary>The device's first holder, or null.</summary>
    public static DialogGUIController? instance(Device device) =>
        device.Services.TryGet<Holder>()?.First is { IsDestroyed: false } first ? first : null;

    protected override void Awake()
    {
        var registered = instance(Device);
        if (registered is null)
        {
            Device.Services.Set(new Holder(this));
            Other?.GetComponent<HouseAdController>()?.Init();
        }
        else if (!ReferenceEquals(registered, this))
        {
            Owner.Destroy();
            return;
        }
        Owner.KeepAcrossLoads();
    }

    private sealed record Holder(DialogGUIController First);
}
