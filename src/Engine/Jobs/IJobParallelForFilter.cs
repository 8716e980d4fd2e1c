namespace Engine.Jobs;

/// <summary>A job that decides per index whether the index joins a list (<see cref="JobExtensions.ScheduleAppend{T}"/>).</summary>
public interface IJobParallelForFilter
{
    bool Execute(int index);
}
