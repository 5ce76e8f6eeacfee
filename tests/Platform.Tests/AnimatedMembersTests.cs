/*
 * Gets writers from AnimatedMembers by type and dotted path, then checks that a float written
 * through one lands in the right field or property. Holder and Inner supply the cases: nested
 * structs, a nullable reference, a private setter and members that cannot be written.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class AnimatedMembersTests
{
    /// <summary>
    /// A value type: reading it through a property gives a copy, so a write inside it lasts only if
    /// the struct is stored back.
    /// </summary>
    public struct Inner
    {
        public Vector2 Offset;
        public int Steps;

        public double Weight { get; set; }
    }

    public class Holder
    {
        public Inner fieldInner;
        public readonly Vector2 Fixed;
        public Holder? next;

        public Inner PropInner { get; set; }

        public float Shown { get; private set; }

        public float Computed => 3;

        public Vector3 Scale { get; set; }
    }

    /// <summary>
    /// Makes Holder's members inherited ones, among them Shown with its private setter.
    /// </summary>
    public sealed class Derived : Holder
    {
    }

    private static Derived Written(string path, float value)
    {
        // The second object is there for paths that start at next, which would otherwise meet
        // null.
        var target = new Derived { next = new Derived() };
        var writer = AnimatedMembers.GetWriter(typeof(Derived), path);
        Assert.NotNull(writer);
        writer(target, value);
        return target;
    }

    [Theory]
    [InlineData("fieldInner.Offset.Y")]
    [InlineData("FieldInner.offset.y")]
    [InlineData("PropInner.Offset.Y")]
    [InlineData("next.PropInner.Offset.Y")]
    public void AStructReachedThroughFieldsAndPropertiesIsWrittenBack(string path)
    {
        var target = Written(path, 2.5f);
        var inner = path.StartsWith("next", StringComparison.Ordinal) ? target.next!.PropInner
            : path.StartsWith("Prop", StringComparison.Ordinal) ? target.PropInner : target.fieldInner;
        Assert.Equal(2.5f, inner.Offset.Y);
        Assert.Equal(0f, inner.Offset.X);
    }

    [Fact]
    public void NumbersAreConvertedToTheMembersTypeAndPrivateSettersAndBaseMembersAreWritten()
    {
        Assert.Equal(2, Written("fieldInner.Steps", 2.9f).fieldInner.Steps);
        // Conversion to int cuts towards zero: -2.9 becomes -2, where rounding or flooring would
        // give -3.
        Assert.Equal(-2, Written("fieldInner.Steps", -2.9f).fieldInner.Steps);
        Assert.Equal(0.25, Written("PropInner.Weight", 0.25f).PropInner.Weight);
        Assert.Equal(7f, Written("Shown", 7f).Shown);
        Assert.Equal(new Vector3(0, 0, 4), Written("Scale.Z", 4f).Scale);
    }

    /// <summary>
    /// In turn: a readonly field, a property with no setter, two structs that are not numbers
    /// themselves, and two names that do not exist.
    /// </summary>
    [Theory]
    [InlineData("Fixed.X")]
    [InlineData("Computed")]
    [InlineData("Scale")]
    [InlineData("fieldInner")]
    [InlineData("Missing")]
    [InlineData("fieldInner.Missing")]
    public void APathThatDoesNotEndAtAWritableNumberHasNoWriter(string path) =>
        Assert.Null(AnimatedMembers.GetWriter(typeof(Derived), path));

    [Fact]
    public void AWriteThroughAMissingObjectThrowsAndAWriterIsMadeOnce()
    {
        var writer = AnimatedMembers.GetWriter(typeof(Holder), "next.Shown")!;
        // A null along the path does not stop the writer being made; it fails when the writer is
        // used.
        Assert.Throws<NullReferenceException>(() => writer(new Holder(), 1f));
        Assert.Same(writer, AnimatedMembers.GetWriter(typeof(Holder), "next.Shown"));
    }
}
