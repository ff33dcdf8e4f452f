namespace HordeRunner.Engine.Tests.Input;

/// <summary>A modal holds the keys and pad buttons: what is under it reads none while it is open, nor on
/// the frame it closes; it (and the interface's navigator) reads them through the unblocked view.</summary>
public class ModalInputTests
{
    sealed class Modal : Component
    {
        public int backs;
        protected override void FrameTick()
        {
            if (world.input.modal != this) return;
            if (world.input.unblocked.GetKeyDown(Key.Escape) || world.input.unblocked.GetButtonDown(PadButton.B))
            {
                backs++;
                world.input.CloseModal(this);
            }
        }
    }

    /// <summary>Runs after the modal in the frame (made later), as the screen behind a dialog may.</summary>
    sealed class Behind : Component
    {
        public readonly List<string> seen = new();
        protected override void FrameTick()
        {
            var i = world.input;
            if (i.GetKeyDown(Key.Escape)) seen.Add("escape");
            if (i.GetKey(Key.Left)) seen.Add("left");
            if (i.pad.GetButtonDown(PadButton.B)) seen.Add("pad B");
            if (i.anyKeyDown != Key.None) seen.Add("any");
        }
    }

    [Fact]
    public void Keys_and_buttons_reach_only_the_modal_until_the_frame_after_it_closes()
    {
        var script = new ScriptedInput();
        var world = new World(Backends.Scripted(script));
        var modal = world.CreateObject("Dialog").AddComponent<Modal>();
        var behind = world.CreateObject("Shop").AddComponent<Behind>();
        void Frame() => world.Step(1f / 60f);

        world.input.OpenModal(modal);
        script.Hold(Key.Left); Frame();
        script.Release(Key.Left);
        script.PadPress(PadButton.B); Frame();           // the modal's back: it closes, the rest of the frame reads nothing
        Assert.Equal(1, modal.backs);
        Assert.Null(world.input.modal);
        Assert.Empty(behind.seen);

        script.Press(Key.Escape); Frame();               // the next one is the screen's again
        Assert.Equal(new[] { "escape", "any" }, behind.seen);
        Assert.Equal(1, modal.backs);
    }

    [Fact]
    public void Only_the_modal_that_opened_can_close_it()
    {
        var world = new World(Backends.Scripted(new ScriptedInput()));
        var first = new object();
        world.input.OpenModal(first);
        world.input.CloseModal(new object());
        Assert.Same(first, world.input.modal);
    }
}
