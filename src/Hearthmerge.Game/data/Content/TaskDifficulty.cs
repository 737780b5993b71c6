/*
 * Grades a task from 1 up, so the enum's default of 0 is no named grade; TaskEntry therefore
 * starts at Easy explicitly.
 */
namespace Hearthmerge.Game.Data.Content;

public enum TaskDifficulty
{
    Easy = 1,
    Medium = 2,
    Hard = 3,
}
