namespace Wheelhouse.Game.Common;

/// <summary>
/// The customisable part kinds. A value's name is its selection key in the preference store
/// and, with an entry index appended, the prefix of that entry's ownership flag, so the
/// names must never change.
/// </summary>
public enum PartType
{
    Wheel = 0,
    CarColor = 1,
    WindowColor = 2,
    Spoiler = 3,
    Scoop = 4,
    Sticker = 5,
    CarPlate = 6,
    Exhaust = 7,
    Horn = 8,
    Camber = 9,
    SuspensionFront = 10,
    SuspensionBack = 11,
    CarCover = 12,
    WindowTextFront = 13,
    WindowTextBack = 14,
    Anten = 15,
    HeadlightColor = 16,
    FoglightColor = 17,
}
