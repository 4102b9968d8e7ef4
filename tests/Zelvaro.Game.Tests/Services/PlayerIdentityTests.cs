/*
 * Checks that PlayerIdentity.LoadOrCreate settles on one id and secret per folder, and which
 * player names RecordsClient.IsName lets through. xUnit builds the class anew for each case, so
 * every case starts with its own empty temp folder, which Dispose removes.
 */
using Zelvaro.Game;

namespace Zelvaro.Game.Tests.Services;

/// <summary>The records id and secret: made once per data folder, kept, and never trusted from a file that is not one.</summary>
public sealed class PlayerIdentityTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zelvaro-player-id-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, PlayerIdentity.FileName);

    [Fact]
    public void The_first_start_makes_an_id_and_a_secret_and_every_later_start_reads_the_same()
    {
        var first = PlayerIdentity.LoadOrCreate(folder);
        var again = PlayerIdentity.LoadOrCreate(folder);

        Assert.Equal(first, again);
        Assert.True(Guid.TryParse(first.id, out _));
        Assert.Equal(43, first.secret.Length);
        // A second identity must differ, so the secret cannot be a constant that would also
        // satisfy the length check.
        Assert.NotEqual(first.secret, PlayerIdentity.New().secret);
        // Shown anywhere, it is the id: never the secret.
        Assert.DoesNotContain(first.secret, first.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id\nnot a secret\n")]
    [InlineData("00000000-0000-4000-8000-000000000001\nshort\n")]
    [InlineData("00000000-0000-4000-8000-000000000001\n")]
    public void A_file_that_holds_no_identity_is_replaced_by_a_new_one(string content)
    {
        File.WriteAllText(FilePath, content);

        var made = PlayerIdentity.LoadOrCreate(folder);

        // The last two rows hold a well-formed id beside a short or absent secret; a usable id
        // alone must not be kept.
        Assert.NotEqual("00000000-0000-4000-8000-000000000001", made.id);
        // Loading again proves the replacement was written to disk and not just returned.
        Assert.Equal(made, PlayerIdentity.LoadOrCreate(folder));
    }

    [Theory]
    [InlineData("Ana", true)]
    [InlineData("Bo-Slow 2", true)]
    [InlineData("sixteen chars ok", true)]
    [InlineData("ab", false)]
    [InlineData("seventeen chars x", false)]
    [InlineData(" Ana", false)]
    [InlineData("Ana-", false)]
    [InlineData("<b>x</b>", false)]
    [InlineData("Zoë", false)]
    public void A_name_is_three_to_sixteen_letters_digits_spaces_or_dashes(string name, bool allowed)
    {
        // The rows sit on the limits: 16 characters pass, 17 and 2 do not. " Ana" and "Ana-" use
        // permitted characters but fail for a space or dash at the edge.
        Assert.Equal(allowed, RecordsClient.IsName(name));
    }
}
