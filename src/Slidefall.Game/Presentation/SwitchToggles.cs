using Slidefall.Game.Audio;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>Binds an <see cref="OnOffToggle"/> to each of the game's switches, with what its click gives back.</summary>
public static class SwitchToggles
{
    /// <summary>The sound toggle: the switch flips first, then the click plays, so it is heard only when sound has just come on.</summary>
    public static void Sound(OnOffToggle toggle, AudioManager audio) => toggle.Bind(audio.Sound, () =>
    {
        audio.SetSound(!audio.Sound.Value);
        AudioManager.PlaySFX(0);
    });

    /// <summary>The settings panel's vibration toggle: it flips the switch, and gives no tap.</summary>
    public static void Vibration(OnOffToggle toggle, VibratorManager vibrator) =>
        toggle.Bind(vibrator.Vibration, () => vibrator.SetVibration(!vibrator.Vibration.Value));

    /// <summary>
    /// A vibration toggle of its own: the switch flips, then a light tap, felt only when vibration has just
    /// come on. Tablets and music players have no vibrator, so there it is hidden and bound to nothing;
    /// vibration still follows the stored switch.
    /// </summary>
    public static void VibrationWithTap(OnOffToggle toggle, VibratorManager vibrator)
    {
        if (VibratorManager.IsiPadOriPod())
        {
            toggle.GameObject.SetActive(false);
            return;
        }
        toggle.Bind(vibrator.Vibration, () =>
        {
            vibrator.SetVibration(!vibrator.Vibration.Value);
            VibratorManager.Trigger((int)HapticTypes.LightImpact);
        });
    }

    public static void AllowUndo(OnOffToggle toggle, SettingsManager settings) =>
        toggle.Bind(settings.AllowUndo, () => settings.SetAllowUndo(!settings.AllowUndo.Value));

    public static void ReducedMotion(OnOffToggle toggle, SettingsManager settings) =>
        toggle.Bind(settings.ReducedMotion, () => settings.SetReducedMotion(!settings.ReducedMotion.Value));
}
