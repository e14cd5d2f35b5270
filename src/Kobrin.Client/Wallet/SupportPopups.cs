using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Protocol.Support;

namespace Kobrin.Client.Wallet;

/// <summary>The support and profile screens' templates and their opening operations, in the popup handler's one pattern.</summary>
public static class SupportPopups
{
    /// <summary>The templates; the app carries them, as a ticket may be confirmed on any screen.</summary>
    public static PopupTemplate[] Templates(KobrinApp app) =>
    [
        PopupTemplate.Of(UserProfile.TemplateName, () => new UserProfile(app)),
        PopupTemplate.Of(PlayerGameProfile.TemplateName, () => new PlayerGameProfile(app)),
        PopupTemplate.Of(NeedHelp.TemplateName, () => new NeedHelp(app)),
        PopupTemplate.Of(HelpIssueSelection.TemplateName, () => new HelpIssueSelection(app)),
        PopupTemplate.Of(IssueRaisedPopup.TemplateName, () => new IssueRaisedPopup(app)),
    ];

    /// <summary>The player's menu, once: a second tap while it is open opens nothing.</summary>
    public static UserProfile? InstantiateUserProfilePrefab(this PrefabsPopupHandler popups) =>
        popups.checkPopupExistInStack(UserProfile.TemplateName) is null
            ? popups.OpenPopup<UserProfile>(playSound: true, p => p.OnShown())
            : null;

    public static PlayerGameProfile? InstantiatePlayerProfilePrefab(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<PlayerGameProfile>(playSound: true, p => p.OnShown());

    public static NeedHelp? InstantiateNeedHelpPrefab(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<NeedHelp>(playSound: true, p => p.OnShown());

    public static HelpIssueSelection? InstantiateHelpIssueSelection(this PrefabsPopupHandler popups, string medium, IReadOnlyList<IssueData> issues) =>
        popups.OpenPopup<HelpIssueSelection>(playSound: true, p => p.SetMedium(medium, issues));

    public static IssueRaisedPopup? InstantiateIssueRaisedPopup(this PrefabsPopupHandler popups, NeedHelpResponseData ticket) =>
        popups.OpenPopup<IssueRaisedPopup>(playSound: true, p => p.SetTicket(ticket.ticket_id, ticket.message));
}
