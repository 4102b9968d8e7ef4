/*
 * Checks how AIPath.RunEditorPass names, links, turns and colours the waypoints of a path. Path
 * builds a root with one child per name, the pass works through those children, and the asserts
 * read their AINode components through Node. A pass returns true when it changed something, so a
 * path is settled once a run returns false. Links are looked up by name while names are still
 * changing, which is why a shuffled path needs a second run. The last test goes through
 * AIPath.Create and WaypointChain instead, where the path is a closed circuit.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class AIPathPassTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts on a freshly
    /// booted engine.
    /// </summary>
    public AIPathPassTests() => GameEngine.Boot(new EngineOptions { RethrowExceptions = true });

    /// <summary>A path whose children carry <paramref name="names"/>, one every 10 m along +z; only those in <paramref name="withNode"/> have a node yet.</summary>
    static (AIPath path, Transform[] children) Path(string[] names, bool[]? withNode = null)
    {
        var root = new GameObject("AIPath");
        var path = root.AddComponent<AIPath>();
        var children = new Transform[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var child = new GameObject(names[i]);
            child.transform.SetParent(root.transform, false);
            // x alternates between 0 and 3, giving (0, 0, 0), (3, 0, 10) and (0, 0, 20). The
            // headings between neighbours therefore differ, and a node that was never turned can't
            // pass the facing test.
            child.transform.localPosition = new Vector3(i % 2 * 3f, 0f, i * 10f);
            if (withNode == null || withNode[i]) child.AddComponent<AINode>();
            children[i] = child.transform;
        }
        return (path, children);
    }

    static AINode Node(Transform t) => t.gameObject.GetComponent<AINode>()!;

    [Fact]
    public void Children_out_of_order_are_renamed_by_position_and_linked_once_their_neighbours_carry_the_new_names()
    {
        var (path, c) = Path(["3", "1", "2"]);

        path.RunEditorPass();

        Assert.Equal(["1", "2", "3"], c.Select(t => t.name));
        // When the first child was renamed, the child then named "2" was the third one: a stale link.
        Assert.Same(c[2], Node(c[0]).nextNode);
        // The second child looked for "3" after the first had given that name up: no link yet.
        Assert.Null(Node(c[1]).nextNode);
        // Backward links are right after a single run, because the predecessor has already been
        // given its new name when a child looks for it.
        Assert.Same(c[0], Node(c[1]).previousNode);
        Assert.Same(c[1], Node(c[2]).previousNode);

        Assert.True(path.RunEditorPass());

        Assert.Same(c[1], Node(c[0]).nextNode);
        Assert.Same(c[2], Node(c[1]).nextNode);
        Assert.Null(Node(c[2]).nextNode);
        Assert.Null(Node(c[0]).previousNode);
        Assert.False(path.RunEditorPass());
    }

    [Fact]
    public void A_child_without_a_node_gets_one_and_is_linked_in_the_same_pass()
    {
        var (path, c) = Path(["1", "2", "3"], withNode: [true, false, true]);

        Assert.True(path.RunEditorPass());

        var added = Node(c[1]);
        Assert.Same(c[2], added.nextNode);
        Assert.Same(c[0], added.previousNode);
        // The first child stands before the second in the hierarchy, yet its link already reaches
        // the node that this same run added.
        Assert.Same(c[1], Node(c[0]).nextNode);
        Assert.Equal(path.pathColor, added.GizmosColor);
    }

    [Fact]
    public void Each_node_faces_its_successor_and_the_last_keeps_its_own_facing()
    {
        var (path, c) = Path(["1", "2", "3"]);
        // The last node of an open path has no successor to face, so this yaw must come through
        // the pass unchanged.
        c[2].localRotation = MathUtil.Yaw(90f);

        path.RunEditorPass();

        for (int i = 0; i < 2; i++)
        {
            var toNext = Vector3.Normalize(c[i + 1].position - c[i].position);
            Assert.True(Vector3.Dot(c[i].forward, toNext) > 0.9999f, $"node {i + 1} faces {c[i].forward}, not {toNext}");
        }
        Assert.Equal(90f, c[2].eulerAngles.Y, 3);
    }

    [Fact]
    public void A_braking_waypoint_is_drawn_red_whatever_its_colour_and_the_others_in_the_path_colour()
    {
        var (path, c) = Path(["1", "2", "3"]);
        path.pathColor = Color.blue;
        Node(c[1]).nodeSetting.brakeing = true;

        path.RunEditorPass();

        // The braking node still stores the path colour; the red shows only in markerColor.
        Assert.Equal(Color.blue, Node(c[1]).GizmosColor);
        Assert.Equal(Color.red, Node(c[1]).markerColor);
        Assert.Equal(Color.blue, Node(c[0]).markerColor);
        Assert.Equal(Color.blue, Node(c[2]).markerColor);
    }

    [Fact]
    public void A_created_circuit_is_settled_and_its_last_waypoint_faces_the_first()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(40, 0, 50), new Vector3(40, 0, 0) };

        var path = AIPath.Create(points, braking: [false, true, false, false]);
        var chain = WaypointChain.From(path);

        Assert.Equal(4, chain.Count);
        Assert.Equal(["1", "2", "3", "4"], Enumerable.Range(0, 4).Select(i => chain[i].name));
        Assert.True(chain[1].nodeSetting.brakeing);
        // From (40, 0, 0) back to the first point at the origin the direction is -x.
        Assert.True(Vector3.Dot(chain[3].transform.forward, -Vector3.UnitX) > 0.9999f);
        // After wraps from the last index, 3, to 0, so the chain is closed.
        Assert.Equal(0, chain.After(3));
    }
}
