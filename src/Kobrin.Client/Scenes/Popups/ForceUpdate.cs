namespace Kobrin.Client.Scenes.Popups;

/// <summary>The server no longer serves this version: the only way on is the download page. It cannot be closed.</summary>
public sealed class ForceUpdate : MessagePopup
{
    public ForceUpdate(KobrinApp app)
        : base(app, "Update available", "A new version of Kobrin is ready. Download it to keep playing.", Ui.Gold, '!')
    {
        AddButton("UpdateButton", "UPDATE NOW", Ui.Green, OnUpdate);
        app.Track("fb_splashscreen_forceupdate_load");
    }

    private void OnUpdate()
    {
        App.Track("fb_splashscreen_forceupdate_clk");
        App.Options.UrlOpener.Open(App.Options.DownloadPageUrl);
    }
}
