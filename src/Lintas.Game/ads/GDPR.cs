using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Ads;

/// <summary>
/// The consent check: once per run, asks the ad service whether the player counts as being in the
/// European Economic Area, and shows the privacy panel to such players until they accept.
/// </summary>
public sealed class GDPR : Behaviour
{
    public const string EeaKey = "is_request_in_eea_or_unknown\":";

    /// <summary>The privacy panel with the accept button and the policy link.</summary>
    public GameObject? PanelPrivacy;

    static bool? m_isGDPRApplicable;

    internal static void ResetForTests() => m_isGDPRApplicable = null;

    public static string EU_QUERY_URL => "http://" + Config.Current.ConsentHost + "/getconfig/pubvendors";

    /// <summary>True when the player counts as being in the EEA. The first read of a run blocks for one download.</summary>
    public static bool IsEEA
    {
        get
        {
            if (m_isGDPRApplicable is { } cached) return cached;
            bool answer = true;
            var engine = GameServices.Engine;
            var result = engine.Device.DownloadText(EU_QUERY_URL);
            if (result.Ok) answer = ReadAnswer(result.Text);
            // No network is an ordinary state for a desktop game: one line, and the panel asks.
            else engine.Log.Debug("Consent check: no answer (" + result.Error + "); asking for consent.");
            m_isGDPRApplicable = answer;
            return answer;
        }
    }

    /// <summary>The answer is read as plain text: only what follows the key matters.</summary>
    internal static bool ReadAnswer(string text)
    {
        int at = text.IndexOf(EeaKey, StringComparison.Ordinal);
        if (at < 0) return true;
        var rest = text.AsSpan(at + EeaKey.Length);
        if (rest.IsEmpty) return true;
        return !rest.TrimStart().StartsWith("false", StringComparison.Ordinal);
    }

    /// <summary>
    /// True once the player may see ads: consent given, or the check answered that none is needed.
    /// Before the check has answered, nothing is settled.
    /// </summary>
    public static bool ConsentSettled =>
        Settings.GetInt(StoreKeys.Policy) == 1 || m_isGDPRApplicable == false;

    /// <summary>The start-up check, called by the menu before its first frame.</summary>
    public void PrivacyPolicy()
    {
        bool eea = IsEEA;
        if (eea)
        {
            if (Settings.GetInt("Policy") == 1)
            {
                PanelPrivacy?.SetActive(false);
                Engine.Log.Trace("Privacy Policy  Accepted");
            }
            else PanelPrivacy?.SetActive(true);
        }
        Engine.Log.Trace("from EEA: " + eea);
    }

    public void AcceptPrivacyPolicy()
    {
        Settings.SetInt("Policy", 1);
        PanelPrivacy?.SetActive(false);
        Engine.Log.Trace("Privacy Policy  Accepted");
    }

    public void TombolPrivacyPolicy()
    {
        Engine.Device.OpenUrl(Config.Current.PrivacyPolicyPage);
        SndPlayer.playClick();
    }
}
