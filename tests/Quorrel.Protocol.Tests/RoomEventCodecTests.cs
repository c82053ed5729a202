/*
 * Fixes the JSON form of room events: what Encode writes, what Decode accepts and which error
 * codes refusals carry. The round trip compares whole RoomEvent values, so a field lost on either
 * side fails it.
 */
using System.Text;
using Quorrel.Protocol;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Protocol.Tests;

public class RoomEventCodecTests
{
    /// <summary>
    /// The rows sit at the edges: codes 0 and 255, a negative and the largest integer, empty text
    /// as opposed to no content, quotes with non-ASCII letters, and a number beyond 32 bits.
    /// </summary>
    public static TheoryData<RoomEvent> Events => new()
    {
        RoomEvent.WithText(50, "4;2", sender: 3),
        RoomEvent.WithInteger(172, -17, sender: 1),
        RoomEvent.WithInteger(0, int.MaxValue),
        RoomEvent.WithoutContent(255, sender: 2),
        RoomEvent.WithText(51, "", sender: 1),
        RoomEvent.WithText(175, "héllo \"quoted\" ✓", sender: 4) with { Number = 123456789012 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Round_trips_every_kind_of_content(RoomEvent roomEvent)
    {
        Assert.Equal(roomEvent, RoomEventCodec.Decode(RoomEventCodec.Encode(roomEvent)));
    }

    [Fact]
    public void Encodes_the_documented_form()
    {
        var json = Encoding.UTF8.GetString(RoomEventCodec.Encode(RoomEvent.WithText(50, "4;2", sender: 2) with { Number = 17 }));
        // Comparing the exact string fixes the property order and the lack of spaces as well as
        // the values.
        Assert.Equal("""{"code":50,"content":"4;2","sender":2,"number":17}""", json);
    }

    /// <summary>
    /// A code must be a JSON integer from 0 to 255, and content a 32-bit integer or a text;
    /// 4294967296 is 2^32 and no longer fits. Cut-off, trailing, non-object or empty input fails as
    /// a whole event.
    /// </summary>
    [Theory]
    [InlineData("""{"code":256}""", "invalid_event_code")]
    [InlineData("""{"code":-1}""", "invalid_event_code")]
    [InlineData("""{"code":"50"}""", "invalid_event_code")]
    [InlineData("""{"content":1}""", "invalid_event_code")]
    [InlineData("""{"code":50,"content":1.5}""", "invalid_event_content")]
    [InlineData("""{"code":50,"content":[1]}""", "invalid_event_content")]
    [InlineData("""{"code":50,"content":4294967296}""", "invalid_event_content")]
    [InlineData("""[50]""", "invalid_event")]
    [InlineData("""{"code":50""", "invalid_event")]
    [InlineData("""{"code":50} x""", "invalid_event")]
    [InlineData("", "invalid_event")]
    public void Refuses_malformed_events_with_a_stable_code(string json, string expectedCode)
    {
        var error = Assert.Throws<ProtocolException>(() => RoomEventCodec.Decode(Encoding.UTF8.GetBytes(json)));
        Assert.Equal(expectedCode, error.Code);
    }

    [Fact]
    public void Refuses_texts_over_the_limit_on_both_sides()
    {
        var tooLong = RoomEvent.WithText(50, new string('x', RoomEventCodec.MaxTextLength + 1));
        Assert.Equal("event_too_large", Assert.Throws<ProtocolException>(() => RoomEventCodec.Encode(tooLong)).Code);
        // Written by hand, because Encode would already refuse this text.
        var json = $$"""{"code":50,"content":"{{tooLong.Text}}"}""";
        Assert.Equal("event_too_large", Assert.Throws<ProtocolException>(() => RoomEventCodec.Decode(Encoding.UTF8.GetBytes(json))).Code);
    }

    [Fact]
    public void Refuses_an_event_with_both_an_integer_and_a_text()
    {
        // The factory methods each take one kind of content, so only the constructor can build
        // this mix.
        Assert.Throws<ProtocolException>(() => RoomEventCodec.Encode(new RoomEvent(50, 1, "x", 0)));
    }
}
