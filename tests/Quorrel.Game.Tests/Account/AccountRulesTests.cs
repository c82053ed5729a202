/*
 * Runs AccountRules.IsValidRegistration over a table of e-mail address, password and nickname,
 * with the expected verdict last. The method returns a single verdict for all three fields and
 * does not say which one failed.
 */
using Quorrel.Game.Account;

namespace Quorrel.Game.Tests.Account;

public class AccountRulesTests
{
    /// <summary>
    /// Each refused row breaks a single rule, so a failure points to that rule. Six password
    /// characters pass and five do not, and a nickname of one letter is enough.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", "secret1", "Ann", true)]
    [InlineData("a.b-c+d@mail.example.org", "123456", "A", true)]
    [InlineData("\"ann smith\"@example.com", "123456", "Ann", true)]
    [InlineData("ann@[127.0.0.1]", "123456", "Ann", true)]
    [InlineData("7ann@example.co", "123456", "Ann", true)]
    // The pattern is case-sensitive: an address starting with a capital letter is refused.
    [InlineData("Ann@example.com", "secret1", "Ann", false)]
    [InlineData("ann@example.com", "12345", "Ann", false)]
    [InlineData("ann@example.com", "123456", "", false)]
    [InlineData("ann@example", "123456", "Ann", false)]
    [InlineData("ann..b@example.com", "123456", "Ann", false)]
    [InlineData("ann.@example.com", "123456", "Ann", false)]
    [InlineData("ann@@example.com", "123456", "Ann", false)]
    [InlineData("", "123456", "Ann", false)]
    public void A_registration_needs_an_address_of_the_pattern_six_password_characters_and_a_nickname(
        string email, string password, string nickname, bool valid) =>
        Assert.Equal(valid, AccountRules.IsValidRegistration(email, password, nickname));
}
