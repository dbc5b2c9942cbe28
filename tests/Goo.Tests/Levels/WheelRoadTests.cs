using Microsoft.Data.Sqlite;

namespace Goo.Tests.Levels;

/// <summary>
/// The recorded wheel road, played through the real host from the start scene with the backend
/// inside the game: the wheel opened from the menu's header, a spin, the sats prize claimed, and
/// the balance grown on screen and in the backend's own ledger.
/// </summary>
public sealed class WheelRoadTests
{
    [Fact]
    public void APlayerSpinsTheWheelFromTheMenuClaimsTheSatsAndTheBalanceGrows()
    {
        using var folder = new TempFolder();
        var (exit, lines) = RecordedRoad.Play("wheel-road.replay", folder.Path);

        Assert.Equal(0, exit);
        var road = lines.Where(l => l.StartsWith("wheel: ", StringComparison.Ordinal) || l.StartsWith("sats: ", StringComparison.Ordinal) || l == "online: logged in").ToList();
        Assert.Equal(["sats: 0", "online: logged in", "wheel: piece 1 Money 2", "wheel: claimed 2", "sats: 2"], road);

        using var ledger = new SqliteConnection($"Data Source={Path.Combine(folder.Path, "backend", "backend.db")};Mode=ReadOnly;Pooling=False");
        ledger.Open();
        using var command = ledger.CreateCommand();
        command.CommandText = "SELECT points FROM players";
        Assert.Equal(2L, command.ExecuteScalar());
    }
}
