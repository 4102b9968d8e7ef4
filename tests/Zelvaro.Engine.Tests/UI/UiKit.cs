using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

/// <summary>Builds small UI trees and taps them with a finger, frame by frame, as the host does.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name, int sortingOrder = 0) =>
        new GameObject(name).AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);

    public static T Element<T>(UIElement parent, string name, Rect rect) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go.AddComponent<T>(e => e.rect = rect);
    }

    /// <summary>A button that writes its name into <paramref name="clicks"/> when clicked.</summary>
    public static Button Button(UIElement parent, string name, Rect rect, List<string> clicks)
    {
        var b = Element<Button>(parent, name, rect);
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static void Down(Vector2 at, int finger = 0) { GameEngine.Current.InputState.SetTouch(finger, at); GameEngine.Current.Step(TestHost.Frame); }
    public static void Move(Vector2 to, int finger = 0) => Down(to, finger);
    public static void Up(int finger = 0) { GameEngine.Current.InputState.SetTouch(finger, null); GameEngine.Current.Step(TestHost.Frame); }

    public static void Tap(Vector2 at)
    {
        Down(at);
        Up();
    }
}
