{"name": "Custom/PBR_RoleBattle"}
