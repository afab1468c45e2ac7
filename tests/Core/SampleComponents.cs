/*
 * Supplies the data holders and the behaviour that the core tests bind scene fields to, copy from
 * templates and call through events. Its three methods each leave a visible trace in a field, so a
 * test can tell which event call ran and with what argument.
 */
using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Tests.Core;

public enum Mood { Calm, Angry }

/// <summary>
/// Nested value type for array fields; being a class, its elements are references, so a template
/// copy has to duplicate each one to stay independent.
/// </summary>
[Serializable]
public class Line
{
    public string text = "";
    public float delay;
}

/// <summary>A behaviour with one field of every kind scene files can set.</summary>
public class Sample : Behaviour
{
    public bool flag;
    public int count;
    public float speed = 2.5f;
    public string title = "";
    public Mood mood;
    public Vector2 offset;
    public Color tint = Color.White;
    public int[] numbers = Array.Empty<int>();
    public List<string> names = new();
    public GameObject? target;
    public Transform? point;
    public Sample? other;
    public GameObject? prefab;
    public GameEvent onHit = new();
    public Line[] lines = Array.Empty<Line>();
    public LayerMask mask;

    public int hits;
    public string lastWord = "";
    public void Hit() => hits++;
    public void Add(int n) => count += n;
    public void Say(string word) => lastWord = word;
}
