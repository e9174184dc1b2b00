#version 330 core
in vec3 v_Normal;
in vec4 v_Color;

uniform vec4 _Color;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;

out vec4 fragColor;

void main()
{
    vec3 n = normalize(v_Normal);
    float diffuse = max(dot(n, _MainLightDirection.xyz), 0.0);
    vec4 albedo = _Color * v_Color;
    fragColor = vec4(albedo.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse), albedo.a);
}
