/*
 * Chooses whether a camera's world pass carries its background as clear colour or none.
 */
namespace Knotwick.Engine;

public enum CameraClear { SolidColor, Nothing }
