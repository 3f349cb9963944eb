/*
 * Checks how ExternalData stores the SDK user record and when it refuses one. The tests change the
 * record, save it, restart the app on the same data folder and read the record again. A spoiled
 * file yields a new user with no consent answer, and so does an accepted answer read under another
 * device id. The last test removes the record before the launcher wakes and expects the start-up
 * to stop.
 */
using System.Text;
using Edgewise.Game.Platform;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Game.Tests.Sdk;

public sealed class ExternalDataTests : SdkTestBase
{
    [Fact]
    public void The_stored_record_comes_back_whole_and_holds_nothing_in_the_clear()
    {
        var user = ExternalData.AnonUserData!;
        Assert.True(ExternalData.IsFirstLaunch);
        user.UpdateConsentStatus(ConsentValue.declined);
        ExternalData.SaveAnonUserData();

        var raw = File.ReadAllText(UserFile);
        Assert.DoesNotContain(user.m_uuid, raw, StringComparison.Ordinal);
        // The file is Base64 text, so the decoded bytes are searched too: encoding alone would
        // pass the check above but not this one.
        Assert.DoesNotContain(user.m_uuid, Encoding.UTF8.GetString(Convert.FromBase64String(raw)), StringComparison.Ordinal);

        Restart();
        Assert.False(ExternalData.IsFirstLaunch);
        Assert.Equal(user.m_uuid, ExternalData.AnonUserData!.m_uuid);
        Assert.Equal(ConsentValue.declined, ExternalData.AnonUserData.m_consentSatus);
    }

    /// <summary>
    /// Pairs a label with a function that spoils the stored text. The first swaps the character at
    /// index 10 for B when it is A and for A otherwise, so the text is sure to differ.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadFiles => new()
    {
        { "one character changed", raw => raw[..10] + (raw[10] == 'A' ? 'B' : 'A') + raw[11..] },
        { "cut short", raw => raw[..20] },
        { "not base64", _ => "{ \"m_uuid\": \"x\" }" },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_record_that_cannot_be_trusted_starts_a_new_user_with_one_log_line(string why, Func<string, string> spoil)
    {
        var first = ExternalData.AnonUserData!.m_uuid;
        ExternalData.AnonUserData.UpdateConsentStatus(ConsentValue.accepted);
        ExternalData.SaveAnonUserData();
        File.WriteAllText(UserFile, spoil(File.ReadAllText(UserFile)));

        Restart();
        var user = ExternalData.AnonUserData!;
        Assert.True(ExternalData.IsFirstLaunch, why);
        Assert.NotEqual(first, user.m_uuid);
        Assert.Equal(ConsentValue.none, user.m_consentSatus);
        Assert.Single(Host.LogLines, l => l.StartsWith("SDK user data ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_copied_from_another_device_is_not_taken_as_this_players_answer()
    {
        ExternalData.AnonUserData!.UpdateConsentStatus(ConsentValue.accepted);
        ExternalData.SaveAnonUserData();

        Restart();
        // Set after Restart, which puts the id back to device-1, and before the new run's record
        // is read here.
        Host.Runtime.GetSystem<SdkServices>().DeviceId = "device-2";
        Assert.Equal(ConsentValue.none, ExternalData.AnonUserData!.m_consentSatus);
    }

    [Fact]
    public void A_lost_record_aborts_the_automatic_start_with_its_error()
    {
        ExternalData.ForgetUserData();
        Boot();
        Assert.Contains("Uesr data is NULL! Init aborted!", Host.LogLines);
        Assert.Empty(AdMediation.Starts);
        Assert.False(Launcher.InitSequenceComplete);
    }
}
