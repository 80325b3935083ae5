/*
 * Checks that a token gives back its user until it expires, and that Verify answers null for an
 * expired, foreign, spliced or malformed one. The tests share a fixed secret and a clock that
 * moves only when told to, so the results don't depend on when they run.
 */
using Cubeway.RemoteServer;
using Microsoft.Extensions.Time.Testing;

namespace Cubeway.RemoteServer.Tests;

public sealed class TokenSignerTests
{
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 5, 0, 0, TimeSpan.Zero));
    private readonly byte[] secret = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    [Fact]
    public void Token_names_its_user_until_it_expires()
    {
        var signer = new TokenSigner(secret, clock);
        var token = signer.Issue("user-1");

        Assert.Equal("user-1", signer.Verify(token));
        clock.Advance(TokenSigner.Lifetime - TimeSpan.FromSeconds(1));
        Assert.Equal("user-1", signer.Verify(token));
        // The last second brings the clock to exactly Lifetime after issue, and the token must
        // already be refused there.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(signer.Verify(token));
    }

    [Fact]
    public void Token_signed_with_another_secret_is_refused()
    {
        // Both signers use the same clock, so the secret is the only difference.
        var forged = new TokenSigner(new byte[32], clock).Issue("user-1");

        Assert.Null(new TokenSigner(secret, clock).Verify(forged));
    }

    [Fact]
    public void Token_whose_user_was_changed_is_refused()
    {
        var signer = new TokenSigner(secret, clock);
        var token = signer.Issue("user-1");
        var other = signer.Issue("user-2");
        // Everything before the first dot comes from user-2's token, the rest from user-1's.
        var swapped = other[..other.IndexOf('.', StringComparison.Ordinal)] + token[token.IndexOf('.', StringComparison.Ordinal)..];

        Assert.Null(signer.Verify(swapped));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("abc")]
    [InlineData("abc.def")]
    [InlineData("a.b.c")]
    [InlineData("e30.")]
    [InlineData("!!!.???")]
    public void Malformed_token_is_refused(string? token)
    {
        Assert.Null(new TokenSigner(secret, clock).Verify(token));
    }
}
