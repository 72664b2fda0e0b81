/*
 * Checks that KeyHint replaces the names in braces in a Text with the bound keys, and does so
 * again when the bindings change. One hint is read in turn without a PlayerSettings service, after
 * one is set, and after that object is changed.
 */
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

[Collection("Runtime")]
public class KeyHintTests
{
    [Fact]
    public void AHint_NamesTheKeysAsBound_AndFollowsAChangeOfThem()
    {
        Text? text = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            var o = UIRig.Centered(rt, "Hint", canvas, default, new(400, 40));
            text = o.AddComponent<Text>();
            text.Value = "Hold {walk} to walk, {pause} to pause";
            o.AddComponent<KeyHint>();
        });

        // Without the player's settings (a headless run) the default keys are named.
        Assert.Equal("Hold W A S D to walk, Esc to pause", text!.Value);

        var settings = new PlayerSettings();
        // Only up and left are rebound, so S and D keep their defaults; the text lists the keys as
        // up, left, down, right.
        settings.Bind(KeyAction.WalkUp, PhysicalKey.Z);
        settings.Bind(KeyAction.WalkLeft, PhysicalKey.Q);
        rig.Runtime.Services.Set(settings);
        rig.Frame();
        Assert.Equal("Hold Z Q S D to walk, Esc to pause", text.Value);

        // The settings object is not set again, so the hint must notice a change inside the one it
        // already uses.
        settings.Bind(KeyAction.Pause, PhysicalKey.P);
        rig.Frame();
        Assert.Equal("Hold Z Q S D to walk, P to pause", text.Value);
    }
}
