/*
 * Loads the first battle level inside a room and checks how its chat is wired to the rest of the
 * scene. Both tests register the scenes and levels, enter a room, load the level by name and step
 * two frames before they look up components. One then follows the open and close signal to the
 * HUD, the other the target box's lines, key and claim on the pointer.
 */
using Velkars.Battle;
using Velkars.Chat.Room;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Tests.Battle;

namespace Velkars.Tests.Chat;

/// <summary>A battle level's room chat tells the battle canvas when its line opens and closes.</summary>
public class RoomChatEventsTests : BattleWorld
{
    [Fact]
    public void The_battle_canvas_dims_while_the_chat_line_is_open()
    {
        Velkars.App.BootScenes.Register();
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        var chat = EngineObject.FindObjectOfType<UIChatbox>()!;
        Assert.NotNull(chat.GetComponent<UIChatEventReciver>());
        var dimmer = EngineObject.FindObjectOfType<HudChatDimmer>()!;
        Assert.Equal(Velkars.Battle.Session.BattleScene.HudCanvasName, dimmer.GameObject.Name);
        Assert.False(dimmer.Dimmed);

        // No frame is stepped between Open or Close and the checks, so the dimmer must react
        // within the call itself. The signal's target is the object held in Reciver.
        chat.Open();
        Assert.True(dimmer.Dimmed);
        Assert.Equal(dimmer.DimmedAlpha, dimmer.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(dimmer.GameObject, chat.GetComponent<UIChatEventReciver>()!.Reciver);
        chat.Close();
        Assert.False(dimmer.Dimmed);
        Assert.Equal(1f, dimmer.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_battles_session_carries_the_target_box_that_hears_the_rooms_lines_stays_hidden_offline_and_holds_its_area_once_shown()
    {
        Velkars.App.BootScenes.Register();
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        var box = Velkars.Chat.Room.Chat.SP!;
        Assert.Same(EngineObject.FindObjectOfType<UIChatbox>()!.GameObject, box.GameObject);
        Assert.False(Velkars.Chat.Room.Chat.Shown);
        var lines = box.GetComponent<RoomChatbox>()!;

        // SendChat takes its text from chatInput and empties it. One send must leave exactly one
        // matching line in each of the two boxes.
        box.chatInput = "check six";
        box.SendChat(Velkars.Engine.Networking.RpcTarget.All);
        Host.Frames(2);
        Assert.Equal("", box.chatInput);
        Assert.Single(box.messages, m => m.EndsWith("] check six", StringComparison.Ordinal));
        Assert.Single(lines.messages, m => m.EndsWith("] check six", StringComparison.Ordinal));
        var bottom = new System.Numerics.Vector2(20, 20);
        Assert.False(Velkars.Common.PointerClaim.Covers(bottom));

        // Its key does nothing in an offline battle: there is no one to send to.
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // The key is held for one frame and released for another, so a full press passes through
        // the input system.
        keys.SetKey(UIChatbox.TargetBoxKey, true);
        Host.Frames(1);
        keys.SetKey(UIChatbox.TargetBoxKey, false);
        Host.Frames(1);
        Assert.False(Velkars.Chat.Room.Chat.Shown);

        // Setting Shown directly goes round the key. Frames are stepped after each change before
        // the pointer claim is read.
        Velkars.Chat.Room.Chat.Shown = true;
        Host.Frames(2);
        Assert.True(Velkars.Common.PointerClaim.Covers(bottom), "the shown box takes the clicks along the bottom");
        Velkars.Chat.Room.Chat.Shown = false;
        Host.Frames(3);
        Assert.False(Velkars.Common.PointerClaim.Covers(bottom));
    }
}
