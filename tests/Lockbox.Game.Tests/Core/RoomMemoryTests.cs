/*
 * Plays a small room through two scene entries that share one preferences store, and checks what
 * RoomMemory writes on leaving and puts back on entering. Enter loads the room in a new host and
 * Leave switches that host to an empty scene, which is when the state must have reached the store.
 * The second test skips the first visit and plants a stored text by hand, to see unusable state
 * dropped.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Core;

/// <summary>A room's remembered state: put back on the next entry, and forgotten, with a reason, when it cannot be.</summary>
public class RoomMemoryTests
{
    /// <summary>
    /// The light starts disabled and the leaf active, so a test must flip both to tell restored
    /// state from the room as built. "List" is never touched and must stay out of the stored text.
    /// </summary>
    private const string Room = """
        { "objects": [
          { "name": "Shell", "components": [ { "type": "RoomMemory" } ] },
          { "name": "Lamp", "components": [ { "type": "Light", "enabled": false } ] },
          { "name": "Door", "children": [ { "name": "Leaf" } ] },
          { "name": "List", "components": [ { "type": "Saver" } ] },
        ] }
        """;

    /// <summary>
    /// Each call makes a new host, so only the given store can carry anything from one entry to the
    /// next.
    /// </summary>
    private static HeadlessHost Enter(PreferencesStore prefs) =>
        new HeadlessHost(new StringSceneCatalog().Add("Room", Room).Add("Other", """{ "objects": [] }"""), prefs).Load("Room").Step();

    private static void Leave(HeadlessHost host)
    {
        host.Engine.Scenes.LoadScene("Other");
        host.Step();
    }

    [Fact]
    public void What_play_changed_is_there_again_on_the_next_entry_and_only_that_is_kept()
    {
        var prefs = PreferencesStore.InMemory();
        var host = Enter(prefs);
        host.Get<Lockbox.Platform.Rendering.Light>("Lamp").Enabled = true;
        host.Find("Door/Leaf").SetActive(false);
        Leave(host);
        string kept = prefs.GetString(RoomMemory.KeyPrefix + "Room");
        Assert.Contains("\"Lamp\"", kept);
        Assert.Contains("\"Leaf\"", kept);
        Assert.DoesNotContain("\"List\"", kept);   // untouched

        var again = Enter(prefs);
        Assert.True(again.Get<Lockbox.Platform.Rendering.Light>("Lamp").Enabled);
        Assert.False(again.Find("Door/Leaf").ActiveSelf);
        Assert.Empty(again.Log);
    }

    /// <summary>
    /// Text that is not JSON is dropped with a log line; the two readable but unsuitable states are
    /// dropped without that line.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("""{ "v": 2, "n": 99, "o": [] }""", false)]   // noted for a scene file with other objects
    [InlineData("""{ "v": 1, "n": 5, "o": [] }""", false)]    // noted by an older game
    public void A_state_that_cannot_be_put_back_is_forgotten_and_the_room_starts_as_built(string stored, bool logged)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetString(RoomMemory.KeyPrefix + "Room", stored);
        var host = Enter(prefs);
        Assert.False(host.Get<Lockbox.Platform.Rendering.Light>("Lamp").Enabled);
        Assert.True(host.Find("Door/Leaf").ActiveSelf);
        Assert.False(prefs.HasKey(RoomMemory.KeyPrefix + "Room"));
        Assert.Equal(logged, host.Log.Any(l => l.Contains("could not be read", StringComparison.Ordinal)));
    }
}
