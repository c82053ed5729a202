using Quorrel.Client.Backend;
using Quorrel.Client.Chat;
using Quorrel.Client.Rooms;
using Quorrel.Client.Social;
using Quorrel.Client.Voice;
using Quorrel.Desktop.Media;
using Quorrel.Desktop.Services;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Online;

/// <summary>
/// The clients of one server for one device: backend, room and chat services and the stand-in social network,
/// each posting its callbacks onto the device's main loop and registered in the device's services, where the
/// game finds them. The social network keeps its token in the device's credential store.
/// </summary>
public sealed class OnlineServices : IAsyncDisposable
{
    private readonly BackendClient backend;
    private readonly RoomServiceClient rooms;
    private readonly ChatServiceClient chat;
    private readonly SocialNetworkClient social;
    private AdServices? ads;
    private readonly VoiceVideoSdk voice;
    private readonly RaylibVoiceOutput? voiceOutput;

    private OnlineServices(Uri server, Device device)
    {
        Server = server;
        backend = new BackendClient(server, device.Post);
        rooms = new RoomServiceClient(server, device.Post);
        chat = new ChatServiceClient(server, device.Post);
        social = new SocialNetworkClient(server, device.Post, device.Services.Get<ISecureCredentialStore>(),
            answer => SocialLoginDialog.Show(device, answer));
        // Voices play only when the window opened a sound device.
        voiceOutput = device.Audio.Backend is null ? null : RaylibVoiceOutput.TryOpen();
        voice = new VoiceVideoSdk(server, device.Post, MediaLogins.OfCurrentDevice, uid => DesktopMediaDevices.For(uid, voiceOutput),
            permission => device.Services.TryGet<IDeviceServices>()?.HasPermission(permission) ?? false);
    }

    public Uri Server { get; }

    /// <summary>Creates the clients for <paramref name="server"/> and registers them on the device.</summary>
    public static OnlineServices Register(Device device, Uri server)
    {
        var services = new OnlineServices(server, device);
        device.Services.Set<IGameBackend>(services.backend);
        device.Services.Set<IRoomService>(services.rooms);
        device.Services.Set<IChatService>(services.chat);
        device.Services.Set<ISocialNetwork>(services.social);
        services.ads = AdServices.Register(device, server);
        device.Services.Set<IVoiceVideoSdk>(services.voice);
        return services;
    }

    /// <summary>Takes the clients off the device, so the game plays on with local stand-ins only.</summary>
    public void Unregister(Device device)
    {
        if (ReferenceEquals(device.Services.TryGet<IGameBackend>(), backend)) device.Services.Remove<IGameBackend>();
        if (ReferenceEquals(device.Services.TryGet<IRoomService>(), rooms)) device.Services.Remove<IRoomService>();
        if (ReferenceEquals(device.Services.TryGet<IChatService>(), chat)) device.Services.Remove<IChatService>();
        if (ReferenceEquals(device.Services.TryGet<ISocialNetwork>(), social)) device.Services.Remove<ISocialNetwork>();
        ads?.Unregister(device);
        if (ReferenceEquals(device.Services.TryGet<IVoiceVideoSdk>(), voice)) device.Services.Remove<IVoiceVideoSdk>();
    }

    public async ValueTask DisposeAsync()
    {
        voice.Dispose();
        voiceOutput?.Dispose();
        await chat.DisposeAsync();
        await rooms.DisposeAsync();
        social.Dispose();
        ads?.Dispose();
        backend.Dispose();
    }
}
