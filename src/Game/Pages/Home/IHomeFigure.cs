namespace MistyHarbour.Pages.Home;

/// <summary>The player's figure on the home page: it takes out and puts back the phone and plays what the events ask.</summary>
public interface IHomeFigure
{
    void PlayTakeOutPhoneAnimation();

    void PlayPutBackPhoneAnimation();

    /// <summary>Plays the named animation.</summary>
    void PlayAnimation(string name);

    /// <summary>Applies one animator command ("int_P_3", "Trigger_P" and so on).</summary>
    void HandleAnimatorCtrl(string command);
}
