namespace Pavo;

/// <summary>
/// Lets level files name this class as a step's or an object's <c>type</c>, or in its <c>components</c>.
/// Not inherited: every step and tool component opts in itself, so no other class of the game (a controller,
/// the profile) can ever be created from a level file.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LevelComponentAttribute : Attribute
{
}
