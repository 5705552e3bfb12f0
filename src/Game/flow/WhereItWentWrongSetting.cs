using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;

namespace RollRecall.Game;

/// <summary>
/// The settings card's switch for the view of where a run went wrong: lit and ON while the view
/// follows a death (the first start's choice), OFF once switched off. Saved at each press.
/// </summary>
public sealed class WhereItWentWrongSetting : Component
{
    public Button Toggle;
    public TextLabel Text;

    protected override void OnStart() => Show();

    public void OnButton()
    {
        Store.SetInt(Keys.WhereItWentWrong, WhereItWentWrong.IsOn(Store) ? -1 : 1);
        Store.Save();
        Show();
    }

    private void Show()
    {
        bool on = WhereItWentWrong.IsOn(Store);
        Toggle?.SetColors(on ? GameLook.Accent : GameLook.Secondary);
        if (Text == null) return;
        Text.Text = on ? "ON" : "OFF";
        Text.Color = on ? GameLook.AccentText : GameLook.Text;
    }
}
