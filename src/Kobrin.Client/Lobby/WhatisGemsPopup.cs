/*
 * Builds a fixed explanation of gems with two buttons that both close it but report different
 * events, which keeps the two exits apart in tracking.
 */
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>What gems are for and where they come from, opened from the header's gem counter.</summary>
public sealed class WhatisGemsPopup : LobbyPopup
{
    public const string TemplateName = "PR_Popup_WhatisGems";

    public readonly Button closeBtn, okayBtn;

    public WhatisGemsPopup(KobrinApp app) : base(app, TemplateName, 460, "What Are Gems?", LobbyTheme.FreeRollColor)
    {
        closeBtn = CrossButton();
        closeBtn.OnClick += () =>
        {
            app.Track("fb_gemswallet_crossclose_clk");
            Close();
        };
        BodyText("Icon", 84, Amounts.GemsIcon, 56);
        // The second and third entries are one sentence split by hand, as each entry gets its own
        // row.
        string[] lines =
        [
            "Gems pay the entry of the gems tournaments.",
            "Win them in tournaments, collect the daily reward",
            "and break the pot every day for more.",
            "Gems cannot be withdrawn as cash.",
        ];
        // Offsets run 176, 214, 252 and 290. The softer ink follows the last index, so a line
        // appended after the cash note would take that colour from it.
        for (var k = 0; k < lines.Length; k++)
            BodyText("Line" + k, 176 + k * 38, lines[k], 19, k == lines.Length - 1 ? LobbyTheme.SoftInk : LobbyTheme.Ink);
        okayBtn = BottomButton("Ok", "Okay", LobbyTheme.PlayButton);
        okayBtn.OnClick += () =>
        {
            app.Track("fb_gemswallet_okay_cta_clk");
            Close();
        };
    }

    public void OnShown() => app.Track("fb_gemswallet_info_load");
}
