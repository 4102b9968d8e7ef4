/*
 * Checks how SkidMarks turns a chain of points into quads held in a ring of fixed capacity.
 * AddMark returns a handle that the next call passes back to continue the trail, while NoMark
 * begins a new one. A quad appears only when a call continues a live handle and has moved far
 * enough from its point. Each test gets its own component from NewMarks, on a newly booted engine.
 */
using System.Numerics;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.EndToEnd.Tests.Window;

public sealed class SkidMarksTests
{
    static SkidMarks NewMarks(int capacity = 8)
    {
        GameEngine.Boot();
        var marks = new GameObject("Marks").AddComponent<SkidMarks>();
        marks.capacity = capacity;
        marks.groundOffset = 0;
        return marks;
    }

    [Fact]
    public void A_continued_trail_joins_its_points_with_quads_as_wide_as_the_tyre()
    {
        var marks = NewMarks();
        int handle = SkidMarks.NoMark;
        for (int i = 0; i < 4; i++) handle = marks.AddMark(new Vector3(0, 0, i), Vector3.UnitY, 1f, handle);
        // Four points give three quads, because the first call has nothing to join to.
        Assert.Equal(3, marks.count);
        var q = marks.Quads[1];
        Assert.Equal(marks.width, Vector3.Distance(q.startLeft, q.startRight), 3);
        Assert.Equal(1f, Vector3.Distance(q.startLeft, q.endLeft), 3);
        // Each quad starts where the previous one ended: the trail has no gaps.
        Assert.Equal(marks.Quads[0].endLeft, marks.Quads[1].startLeft);
    }

    [Fact]
    public void A_new_slide_starts_a_separate_trail_and_tiny_steps_are_skipped()
    {
        var marks = NewMarks();
        int a = marks.AddMark(new Vector3(0, 0, 0), Vector3.UnitY, 1f, SkidMarks.NoMark);
        int b = marks.AddMark(new Vector3(0, 0, 0.01f), Vector3.UnitY, 1f, a);
        Assert.Equal(a, b);
        // The skipped step handed back the old handle, so this quad spans z = 0 to z = 1. The
        // point after it opens a trail and adds no quad.
        marks.AddMark(new Vector3(0, 0, 1), Vector3.UnitY, 1f, b);
        marks.AddMark(new Vector3(5, 0, 5), Vector3.UnitY, 1f, SkidMarks.NoMark);
        Assert.Equal(1, marks.count);
    }

    [Fact]
    public void The_ring_overwrites_the_oldest_marks_and_a_stale_handle_starts_afresh()
    {
        var marks = NewMarks(capacity: 4);
        int first = marks.AddMark(Vector3.Zero, Vector3.UnitY, 1f, SkidMarks.NoMark);
        int handle = first;
        for (int i = 1; i <= 10; i++) handle = marks.AddMark(new Vector3(0, 0, i), Vector3.UnitY, 0.5f, handle);
        Assert.Equal(4, marks.count);
        int before = marks.version;
        // An unchanged version shows that no quad was written for the stale handle.
        marks.AddMark(new Vector3(0, 0, 50), Vector3.UnitY, 1f, first);
        // The first point was overwritten long ago: no quad may reach back to it.
        Assert.Equal(before, marks.version);
        foreach (var q in marks.Quads) Assert.True(q.endLeft.Z <= 10.01f);
        marks.Clear();
        Assert.Equal(0, marks.count);
        // Clear also makes earlier handles stale, so this point has nothing to join.
        marks.AddMark(new Vector3(0, 0, 60), Vector3.UnitY, 1f, handle);
        Assert.Equal(0, marks.count);
    }
}
