/*
 * Checks how push keys are stored per device. Each test signs in, posts a key through the API and
 * then reads the push_registrations table directly, because the reply does not show which rows
 * were written or replaced.
 */
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests;

public sealed class PushRegistrationTests
{
    /// <summary>
    /// The values go into the JSON unescaped, so pass plain text without quotes or backslashes.
    /// </summary>
    private static string Key(string key, string device) =>
        $$"""{"firebase_registration_key":"{{key}}","last_updated_device_id":"{{device}}","last_updated_app_version":"1.0"}""";

    [Fact]
    public async Task Each_device_of_a_player_keeps_its_own_key()
    {
        await using var s = await ServerFixture.StartAsync();
        var phone = await s.SignInAsync(device: "phone");
        (await s.PostAsync("user/firebase-registration-key", Key("key-1", "phone"), phone.access_token, device: "phone")).AssertType("updateRegKey");
        (await s.PostAsync("user/firebase-registration-key", Key("key-2", "phone"), phone.access_token, device: "phone")).AssertType("updateRegKey");
        var tablet = await s.SignInAsync(device: "tablet");
        (await s.PostAsync("user/firebase-registration-key", Key("key-3", "tablet"), tablet.access_token, device: "tablet")).AssertType("updateRegKey");

        // The second post from the phone replaced key-1, and the later sign-in and key from the
        // tablet left the phone's row alone.
        Assert.Equal("key-2", await GameTable.ScalarAsync<string>(s, "SELECT registration_key FROM push_registrations WHERE device_id = 'phone'"));
        Assert.Equal("key-3", await GameTable.ScalarAsync<string>(s, "SELECT registration_key FROM push_registrations WHERE device_id = 'tablet'"));
        // Counts players, not rows: both devices belong to the same one.
        Assert.Equal(1L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(DISTINCT user_id) FROM push_registrations"));
    }

    [Fact]
    public async Task A_key_for_another_device_than_the_callers_is_refused()
    {
        await using var s = await ServerFixture.StartAsync();
        // Signs in under the fixture's default device, so "someone-else" in the body contradicts
        // the caller.
        var login = await s.SignInAsync();
        (await s.PostAsync("user/firebase-registration-key", Key("key-1", "someone-else"), login.access_token)).AssertError(400, "error", "ER10400");
        Assert.Equal(0L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM push_registrations"));
    }
}
