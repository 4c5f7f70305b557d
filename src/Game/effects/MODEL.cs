namespace Knotwick.Game;

/// <summary>How a hit-effect object reacts to being hit, enabled and touched. Values are stored in level files by name.</summary>
public enum MODEL
{
    SHOWHIDE = 0,
    SCALE = 1,
    CONTRACOBJECT = 2,
    ROPE = 3,
    FLOOR = 4,
    CHANGETAGROPE = 5,
    ROPECHANGETAG = 6,
    FLOORCHECK = 7,
    ROPEHARD = 8,
    DRAG = 9,
    CONDTTION = 10,
    ONLYCONTACT = 11,
    CONDITIONFLOOR = 12,
}
