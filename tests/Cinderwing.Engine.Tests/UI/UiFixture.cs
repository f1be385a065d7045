using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

/// <summary>A simulation with a scripted pointer and one canvas, and helpers that build interface objects.</summary>
internal sealed class UiFixture
{
    public const float Dt = 1f / 60;
    public readonly Simulation Sim = new(new SimulationOptions { Seed = 1 });
    public readonly ScriptedInput Input;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Input = Sim.Input.UseScripted();
        Input.SetScreenSize(width, height);
        Canvas = Canvas.Create(Sim);
        Sim.Step(Dt);
    }

    public UiRect Rect(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var o = Sim.CreateObject(name, parent ?? Canvas.Object);
        return o.Add<UiRect>().Anchor(anchor, position, size);
    }

    public Button Button(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var r = Rect(name, UiRect.Anchors.BottomLeft, Vector2.Zero, size, parent);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = center;
        r.Object.Add<UiImage>();
        return r.Object.Add<Button>();
    }

    public Panel Panel(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var r = Rect(name, UiRect.Anchors.BottomLeft, Vector2.Zero, size, parent);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = center;
        return r.Object.Add<Panel>();
    }

    /// <summary>Screen pixels of a canvas point under the current window size.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.ScalingFor(Input.ScreenWidth, Input.ScreenHeight).CanvasToScreen(canvasPoint);

    /// <summary>Presses and releases the pointer at a canvas point over two frames.</summary>
    public void Click(Vector2 canvasPoint)
    {
        Input.Press(Screen(canvasPoint));
        Sim.Step(Dt);
        Input.Release();
        Sim.Step(Dt);
    }

    public void Step(int frames = 1) => Sim.Step(frames, Dt);
}
