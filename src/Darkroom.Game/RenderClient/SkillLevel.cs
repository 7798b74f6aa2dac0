namespace Darkroom.Game.RenderClient;

/// <summary>Sampler step counts; the number is sent as the query value "ddim_steps".</summary>
public enum SkillLevel
{
    level_1 = 4,
    level_2 = 6,
    level_3 = 8,
    level_4 = 12,
    level_5 = 20,
}
