namespace Engine.RaylibHost;
