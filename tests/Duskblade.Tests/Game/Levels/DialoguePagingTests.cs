/*
 * Runs one two-phrase talk from start to finish under four shapes of press, holding that a press
 * does one paging action however long it lasts. Do turns a Press into input flags and steps the
 * frames that shape needs; the test calls it three times and expects the typing to finish, the
 * next phrase to come and the window to close. The first call needs an open window that is still
 * typing, so the heroine is first moved into the talker's volume and the camera's glide is waited
 * out.
 */
using System.Numerics;
using Duskblade.Game.Levels;

namespace Duskblade.Tests.Game.Levels;

/// <summary>Every way a player pages a talk: the confirm key, and a tap however short or long.</summary>
public sealed class DialoguePagingTests
{
    public enum Press { ConfirmKey, TapInsideOneFrame, TapOverTwoFrames, LongPress }

    private static void Do(DialogueKit kit, Press press)
    {
        var input = kit.World.Input;
        switch (press)
        {
            case Press.ConfirmKey:
                input.SubmitPressed = true;
                kit.Step();
                break;
            case Press.TapInsideOneFrame:
                input.PointerPosition = new Vector2(640, 300);
                input.PointerPressed = true;
                input.PointerReleased = true;
                input.PointerHeld = false;
                kit.Step();
                break;
            case Press.TapOverTwoFrames:
                kit.Tap();
                break;
            // Ten held frames are 0.625 s, about 12 letters at 20 a second, so the 45-letter first
            // phrase cannot finish typing by itself during the hold.
            case Press.LongPress:
                input.PointerPosition = new Vector2(640, 300);
                input.PointerPressed = true;
                input.PointerHeld = true;
                kit.Step(10);
                input.PointerReleased = true;
                input.PointerHeld = false;
                kit.Step();
                break;
        }
    }

    [Theory]
    [InlineData(Press.ConfirmKey)]
    [InlineData(Press.TapInsideOneFrame)]
    [InlineData(Press.TapOverTwoFrames)]
    [InlineData(Press.LongPress)]
    public void A_press_completes_the_typing_then_pages_on_and_closes_the_talk_after_the_last_phrase(Press press)
    {
        NPCController npc = null!;
        using var kit = new DialogueKit(k => npc = k.Talker("Mira", new Vector3(0, 0, 8),
            ["The dead walk at night and they do not sleep.", "Stay close."], auto: true));
        kit.Step(4);
        kit.Put(new Vector3(0, 0, 5));
        kit.Step(2);
        Assert.True(kit.Window.IsTalking);
        kit.Seconds(1.125f);
        Assert.True(kit.Window.IsOpen);
        var label = kit.Dialog.Phrase;
        Assert.True(kit.Dialog.Typewriter.IsActive, "the first phrase is still being typed");

        Do(kit, press);
        Assert.Equal(0, kit.Window.PhraseIndex);
        Assert.Equal(label.Text, label.ShownText);

        Do(kit, press);
        Assert.Equal(1, kit.Window.PhraseIndex);
        Assert.Equal("Stay close.", label.Text);

        // One second types up to 20 letters, more than the 11 of the last phrase, so the third
        // press meets a finished phrase and closes the window instead of completing the typing.
        kit.Seconds(1f);
        Do(kit, press);
        Assert.False(kit.Window.IsOpen);
        kit.Seconds(1.5f);
        Assert.False(kit.Window.IsTalking);
        Assert.Equal(1, npc.TalksCompleted);
    }
}
