using System.Text.Json;
using System.Text.Json.Serialization;
using Quorrel.Protocol.Ads;
using Quorrel.Protocol.Backend;
using Quorrel.Protocol.Chat;
using Quorrel.Protocol.Media;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;
using Quorrel.Protocol.Social;

namespace Quorrel.Protocol;

/// <summary>Source-generated serialization of every wire message: camelCase members, nulls left out.</summary>
[JsonSourceGenerationOptions(
    JsonSerializerDefaults.Web,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(ErrorPayload))]
[JsonSerializable(typeof(CustomIdLoginRequest))]
[JsonSerializable(typeof(EmailLoginRequest))]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(SocialLoginRequest))]
[JsonSerializable(typeof(RecoveryEmailRequest))]
[JsonSerializable(typeof(PasswordResetRequest))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(LinkSocialRequest))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UserDataResponse))]
[JsonSerializable(typeof(RoomTokenRequest))]
[JsonSerializable(typeof(RoomTokenResponse))]
[JsonSerializable(typeof(UpdateStatisticRequest))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(FriendsResponse))]
[JsonSerializable(typeof(AuthenticateRequest))]
[JsonSerializable(typeof(AuthenticateReply))]
[JsonSerializable(typeof(EmptyPayload))]
[JsonSerializable(typeof(RoomEvent))]
[JsonSerializable(typeof(CreateRoomRequest))]
[JsonSerializable(typeof(JoinRoomRequest))]
[JsonSerializable(typeof(JoinRandomRoomRequest))]
[JsonSerializable(typeof(JoinRandomOrCreateRoomRequest))]
[JsonSerializable(typeof(SetRoomFlagsRequest))]
[JsonSerializable(typeof(SetBackgroundRequest))]
[JsonSerializable(typeof(RoomJoinedReply))]
[JsonSerializable(typeof(RejoinRoomRequest))]
[JsonSerializable(typeof(RoomRejoinedReply))]
[JsonSerializable(typeof(RoomRedirectReply))]
[JsonSerializable(typeof(RoomListMessage))]
[JsonSerializable(typeof(PlayerMessage))]
[JsonSerializable(typeof(MasterClientSwitchedMessage))]
[JsonSerializable(typeof(RoomUpdatedMessage))]
[JsonSerializable(typeof(ChannelsMessage))]
[JsonSerializable(typeof(SetStatusRequest))]
[JsonSerializable(typeof(FriendsMessage))]
[JsonSerializable(typeof(StatusMessage))]
[JsonSerializable(typeof(PrivateMessageRequest))]
[JsonSerializable(typeof(PrivateMessageReply))]
[JsonSerializable(typeof(PrivateMessageNotification))]
[JsonSerializable(typeof(SocialCredentials))]
[JsonSerializable(typeof(SocialTokenResponse))]
[JsonSerializable(typeof(SocialTokenInfo))]
[JsonSerializable(typeof(AppRequest))]
[JsonSerializable(typeof(AppRequestResponse))]
[JsonSerializable(typeof(ShareLinkRequest))]
[JsonSerializable(typeof(ShareLinkResponse))]
[JsonSerializable(typeof(SocialProfile))]
[JsonSerializable(typeof(SocialProfileList))]
[JsonSerializable(typeof(SocialFriendResponse))]
[JsonSerializable(typeof(AdCreativeResponse))]
[JsonSerializable(typeof(JoinChannelRequest))]
[JsonSerializable(typeof(JoinChannelReply))]
[JsonSerializable(typeof(MemberJoinedMessage))]
[JsonSerializable(typeof(MemberLeftMessage))]
[JsonSerializable(typeof(ChannelLeftMessage))]
public sealed partial class ProtocolJsonContext : JsonSerializerContext;
